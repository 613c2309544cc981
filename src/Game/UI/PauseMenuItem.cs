namespace Game.UI;

/// <summary>One row of the pause menu: its label, its widget and what choosing or nudging it does.</summary>
public sealed class PauseMenuItem
{
    public PauseMenuItem(PauseMenuItemKind kind, RectTransform row, Text label)
    {
        Kind = kind;
        Row = row;
        Label = label;
    }

    public PauseMenuItemKind Kind { get; }

    /// <summary>The row's rectangle, where the selection frame goes.</summary>
    public RectTransform Row { get; }

    public Text Label { get; }

    /// <summary>The button of an action row.</summary>
    public Button? Button { get; init; }

    /// <summary>The slider of a volume row.</summary>
    public Slider? Slider { get; init; }

    /// <summary>The switch of an on/off row.</summary>
    public Toggle? Toggle { get; init; }

    /// <summary>The shown value of a choice row.</summary>
    public Text? Value { get; init; }

    /// <summary>Steps a choice row by one (-1 or 1).</summary>
    public Action<int>? Step { get; init; }

    /// <summary>The round knob of an on/off row, which slides to the side of its state.</summary>
    public RectTransform? Knob { get; init; }
}
