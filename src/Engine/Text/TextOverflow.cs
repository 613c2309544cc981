namespace Engine.Text;

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn beyond the rectangle.</summary>
    Overflow = 0,

    /// <summary>They are left out.</summary>
    Truncate = 1,
}
