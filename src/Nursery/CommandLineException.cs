/*
 * Carries the message for a command line argument the parser rejects.
 */
namespace Nursery;

public sealed class CommandLineException(string message) : Exception(message);
