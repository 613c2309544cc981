using Engine;
using KiruGames.Serialization;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>
/// The framework's scene content: its components, field injection and the stored-component
/// checks. Hosts whose scenes use the framework call <see cref="Register"/> before the first scene.
/// </summary>
public static class FrameworkModule
{
    /// <summary>Registers the framework's components and scene passes; calling it again changes nothing.</summary>
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.AddComponentsOf(typeof(FrameworkModule).Assembly);
        registry.AddPass(FieldInjectionPass.Shared);
        registry.AddPass(StoredComponentSceneValidator.Shared);
    }
}
