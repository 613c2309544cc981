namespace Game.Grass;

/// <summary>Pushes grass blades aside within its radius; the grass field sends its position to the kernel every frame.</summary>
public sealed class ShaderInteractor : Behaviour
{
    /// <summary>Reach of the push, in world units.</summary>
    [Authored] public float radius = 1f;
}
