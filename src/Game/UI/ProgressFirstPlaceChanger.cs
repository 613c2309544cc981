namespace Game.UI;

/// <summary>Switches one race bar between its first-place marker and its other marker.</summary>
public sealed class ProgressFirstPlaceChanger : Behaviour
{
    [Authored] private GameObject? _firstPlaceIndicator;
    [Authored] private GameObject? _otherPlaceIndicator;

    /// <summary>Whether the first-place marker is on.</summary>
    public bool IsFirstPlace => _firstPlaceIndicator?.ActiveSelf ?? false;

    /// <inheritdoc />
    protected override void Awake() => SetFirstPlace(false);

    /// <summary>First-place marker on for true, the other marker on for false.</summary>
    public void SetFirstPlace(bool isFirstPlace)
    {
        _firstPlaceIndicator?.SetActive(isFirstPlace);
        _otherPlaceIndicator?.SetActive(!isFirstPlace);
    }
}
