namespace Engine.Rendering;

/// <summary>What a camera paints before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>A soft vertical gradient from the ambient sky to the horizon colour.</summary>
    Sky,
    SolidColor,
    Depth,
    Nothing,
}
