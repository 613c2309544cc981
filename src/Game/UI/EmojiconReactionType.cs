namespace Game.UI;

/// <summary>The reactions an emoji bubble can show.</summary>
public enum EmojiconReactionType
{
    /// <summary>Smiling.</summary>
    Happy = 1,

    /// <summary>Downcast.</summary>
    Sad = 2,

    /// <summary>Cross.</summary>
    Angry = 3,

    /// <summary>Pondering.</summary>
    Thinking = 4,

    /// <summary>Laughing out loud.</summary>
    Laughing = 5,

    /// <summary>In tears.</summary>
    Crying = 6,

    /// <summary>Yawning.</summary>
    Bored = 7,

    /// <summary>Taken aback.</summary>
    Surprised = 8,

    /// <summary>A scene's own first reaction.</summary>
    Custom1 = 9,

    /// <summary>A scene's own second reaction.</summary>
    Custom2 = 10,
}
