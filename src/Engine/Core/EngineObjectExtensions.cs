namespace Engine.Core;

/// <summary>Helpers on engine objects that must also work on null references.</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// The one test for "counts as none": false for null and for anything destroyed,
    /// including a remembered reference to an object destroyed earlier.
    /// </summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj._destroyRequested;
}
