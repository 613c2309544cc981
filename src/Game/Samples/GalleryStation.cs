namespace Game.Samples;

/// <summary>One station of the samples gallery: its title, the input controllers it listens to while chosen, what the camera follows, and its action.</summary>
public sealed class GalleryStation : Behaviour
{
    [Authored] private string _title = string.Empty;
    [Authored] private string _hint = string.Empty;
    [Authored] private List<MouseInputController> _inputs = new();
    [Authored] private Transform? _focus;
    [Authored] private List<UiCall> _actions = new();
    [Authored] private List<GameObject> _chosenOnly = new();
    [Authored] private float _autoActEvery;
    [NonSerialized] private bool _chosen;
    [NonSerialized] private float _sinceAct;

    /// <summary>The station's name on the HUD.</summary>
    public string Title => _title;

    /// <summary>What to do here, on the HUD.</summary>
    public string Hint => _hint;

    /// <summary>What the camera follows here (the station itself when none).</summary>
    public Transform Focus => _focus.IsAlive() ? _focus! : Transform;

    /// <summary>Turns the station's input on (chosen) or lets go and turns it off.</summary>
    public void SetChosen(bool chosen)
    {
        _chosen = chosen;
        _sinceAct = 0f;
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

    /// <summary>Whether the gallery has this station chosen.</summary>
    public bool IsChosen => _chosen;

    /// <inheritdoc />
    protected override void Update()
    {
        // Stations that show something on their own replay their action while someone watches.
        if (!_chosen || _autoActEvery <= 0f) return;
        _sinceAct += Time.DeltaTime;
        if (_sinceAct < _autoActEvery) return;
        _sinceAct = 0f;
        Act();
    }

    /// <summary>Runs the station's action (a kick, a burst, a message...).</summary>
    public void Act()
    {
        foreach (var action in _actions) action.Invoke();
    }
}
