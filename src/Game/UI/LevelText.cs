using System.Globalization;

namespace Game.UI;

/// <summary>The HUD's level label: "Lv. " and the level number.</summary>
public sealed class LevelText : Behaviour
{
    private const string Prefix = "Lv. ";

    [Authored] private Text? _levelText;

    /// <summary>The text the label shows.</summary>
    public string Value { get; private set; } = string.Empty;

    public void SetLevelIndex(int levelIndex)
    {
        Value = Prefix + levelIndex.ToString(CultureInfo.InvariantCulture);
        if (_levelText is not null) _levelText.Value = Value;
    }
}
