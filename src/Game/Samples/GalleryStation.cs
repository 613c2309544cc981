/// <summary>One station of the samples gallery: its title, the input controllers it listens to while chosen, what the camera follows, and its action.</summary>
public sealed class GalleryStation : Behaviour
{
    [Authored] private string _title = string.Empty;
    [Authored] private string _hint = string.Empty;
    [Authored] private List<MouseInputController> _inputs = new();
    [Authored] private Transform? _focus;
    [Authored] private List<UiCall> _actions = new();
    [Authored] private List<GameObject> _chosenOnly = new();

    /// <summary>The station's name on the HUD.</summary>
    public string Title => _title;

    /// <summary>What to do here, on the HUD.</summary>
    public string Hint => _hint;

    /// <summary>What the camera follows here (the station itself when none).</summary>
    public Transform Focus => _focus.IsAlive() ? _focus! : Transform;

    /// <summary>Turns the station's input on (chosen) or lets go and turns it off.</summary>
    public void SetChosen(bool chosen)
    {
        foreach (var shown in _chosenOnly) shown?.SetActive(chosen);
        foreach (var input in _inputs)
        {
            if (!input.IsAlive()) continue;
            if (chosen)
            {
                input.IsInputEnabled = true;
                input.UseStick = true;
                continue;
            }
            if (input.IsInputEnabled) input.ForcedRelease();
            input.Reset();
        }
    }

    /// <summary>Runs the station's action (a kick, a burst, a message...).</summary>
    public void Act()
    {
        foreach (var action in _actions) action.Invoke();
    }
}
