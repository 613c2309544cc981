namespace Game.UI;

/// <summary>The sprites (by name) an emoji bubble picks from for one reaction.</summary>
public sealed class EmojiGroup
{
    /// <summary>The reaction.</summary>
    public EmojiconReactionType type;

    /// <summary>Names of the sprites to pick from.</summary>
    public List<string> sprites = new();
}
