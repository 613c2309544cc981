/*
 * Says whether a queued pair notice reports a contact's beginning, continuation or end.
 */
namespace Engine.Physics;

internal enum PairEventKind
{
    Enter,
    Stay,
    Exit,
}
