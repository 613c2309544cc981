namespace Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc, flying up the object's forward axis within the cone angle.</summary>
    Cone,
    /// <summary>Inside a box, flying along the object's forward axis.</summary>
    Box,
}
