namespace Game.Samples;

/// <summary>Runs authored calls when a key goes down (a station's extra key, such as R for reset).</summary>
public sealed class GalleryKeyAction : Behaviour
{
    [Authored] private KeyCode _key = KeyCode.R;
    [Authored] private List<UiCall> _calls = new();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!Input.GetKeyDown(_key)) return;
        foreach (var call in _calls) call.Invoke();
    }
}
