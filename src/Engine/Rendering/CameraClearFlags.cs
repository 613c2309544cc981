using System.Diagnostics.CodeAnalysis;

namespace Engine.Rendering;

/// <summary>What a camera paints before drawing.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The camera setting's familiar name in component engines.")]
public enum CameraClearFlags
{
    /// <summary>A soft vertical gradient from the ambient sky to the horizon colour.</summary>
    Sky,
    SolidColor,
    Depth,
    Nothing,
}
