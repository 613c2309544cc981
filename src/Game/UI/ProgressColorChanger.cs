namespace Game.UI;

/// <summary>Gives one race bar its racer's colour: the fill and both position markers.</summary>
public sealed class ProgressColorChanger : Behaviour
{
    [Authored] private Image? _progressFillImage;
    [Authored] private Image? _progressPositionIndicator;
    [Authored] private Image? _progressPositionSecondaryIndicator;

    /// <summary>Colours the fill and both indicators.</summary>
    public void SetColor(Color color)
    {
        if (_progressFillImage is not null) _progressFillImage.Color = color;
        if (_progressPositionIndicator is not null) _progressPositionIndicator.Color = color;
        if (_progressPositionSecondaryIndicator is not null) _progressPositionSecondaryIndicator.Color = color;
    }
}
