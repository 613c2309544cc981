using Engine;

namespace KiruGames;

/// <summary>Particle effect helpers.</summary>
public static class ParticleExtension
{
    /// <summary>Detaches the effect from its parent, plays it, and destroys its object after <paramref name="destroyDuration"/> seconds.</summary>
    public static void PlayDetached(this ParticleSystem effect, float destroyDuration)
    {
        effect.Transform.SetParent(null);
        effect.Play();
        EngineObject.Destroy(effect.GameObject, destroyDuration);
    }
}
