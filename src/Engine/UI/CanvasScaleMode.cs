namespace Engine.UI;

/// <summary>How a screen canvas turns the reference resolution into a scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller ratio: the whole reference rectangle fits on the screen (portrait layouts in landscape windows).</summary>
    Expand = 1,

    /// <summary>The larger ratio: the reference rectangle covers the screen.</summary>
    Shrink = 2,
}
