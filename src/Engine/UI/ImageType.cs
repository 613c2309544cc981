namespace Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine pieces: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Only a part, given by the fill method and amount.</summary>
    Filled = 3,
}
