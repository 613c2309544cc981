namespace Engine.Rendering;

/// <summary>The quality presets, cheapest first.</summary>
public enum QualityLevel
{
    /// <summary>Holds 60 frames a second without a GPU.</summary>
    Low,

    /// <summary>Hard shadows, no multisampling.</summary>
    Medium,

    /// <summary>Everything on: soft shadows, multisampling, full grass.</summary>
    High,
}
