/*
 * Tells which of three notices a PairEvent carries for its pair.
 */
namespace Engine;

internal enum PairEventKind
{
    Enter,
    Stay,
    Exit,
}
