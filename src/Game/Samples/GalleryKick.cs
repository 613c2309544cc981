namespace Game.Samples;

/// <summary>Gives every listed body a random push (the constraint and helper stations' action).</summary>
public sealed class GalleryKick : Behaviour
{
    [Authored] private List<Rigidbody> _bodies = new();
    [Authored] private float _strength = 12f;
    [Authored] private List<ShakeableTransform> _shakers = new();

    /// <summary>Pushes every body in a random direction and shakes every shaker.</summary>
    public void Kick()
    {
        foreach (var body in _bodies)
        {
            if (!body.IsAlive()) continue;
            var push = GameRandom.OnUnitSphere * _strength;
            body.AddForce(push, ForceMode.VelocityChange);
            body.AddTorque(GameRandom.OnUnitSphere * 6f, ForceMode.VelocityChange);
        }
        foreach (var shaker in _shakers)
        {
            if (shaker.IsAlive()) shaker.AddBigTrauma();
        }
    }
}
