namespace Game.UI;

/// <summary>What a row of the pause menu does when chosen or nudged.</summary>
public enum PauseMenuItemKind
{
    /// <summary>Runs its action when chosen.</summary>
    Action,

    /// <summary>A 0..1 value nudged left and right.</summary>
    Slider,

    /// <summary>An on/off switch flipped when chosen or nudged.</summary>
    Switch,

    /// <summary>One of a few named values, stepped through when chosen or nudged.</summary>
    Choice,
}
