using System.Runtime.CompilerServices;
using Engine;
using KiruGames.Serialization;

namespace KiruGames;

/// <summary>Hooks the framework into the engine as soon as any of its code runs.</summary>
internal static class FrameworkModule
{
    // Stored components construct framework types, so this runs before any scene that holds one is validated.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        SceneValidators.Add(StoredComponentSceneValidator.Shared);
    }
}
