/*
 * Recorder whose low execution order puts its calls before a plain Recorder's.
 */
namespace Engine.Tests.Core;

[ExecutionOrder(-9000)]
internal sealed class EarlyRecorder : Recorder
{
}
