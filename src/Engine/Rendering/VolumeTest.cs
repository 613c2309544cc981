namespace Engine.Rendering;

/// <summary>Where a box lies against a view volume.</summary>
public enum VolumeTest
{
    Outside,
    Inside,
    Intersecting,
}
