namespace Game.World;

/// <summary>A world text that shows a praise line picked at random with a punch of its scale.</summary>
public sealed class WinTextController : Behaviour
{
    [Authored] private WorldText? _winText;
    [Authored] private int _orderInLayer;
    [Authored] private List<string> _winTexts = new();

    /// <summary>The line on show.</summary>
    public string? CurrentText => _winText?.Text;

    /// <summary>Whether the text is drawn.</summary>
    public bool IsShown => _winText?.Enabled ?? false;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_winText is not null) _winText.SortingOrder = _orderInLayer;
    }

    /// <summary>Picks a line other than the one on show, shows it, and punches the scale to 1.3 and back over 0.5 s each way.</summary>
    public Tween? ShowText()
    {
        if (_winText is null) return null;
        _winText.Text = PickLine(_winText.Text);
        _winText.Enabled = true;
        return Transform.DOScale(new Vector3(1.3f), 0.5f).SetLoops(2, LoopType.Yoyo);
    }

    // Uniform among the other lines, so a second show always says something new.
    private string PickLine(string current)
    {
        if (_winTexts.Count == 0) return current;
        var others = _winTexts.Count(t => t != current);
        if (others == 0) return current;
        var pick = GameRandom.Range(0, others);
        foreach (var line in _winTexts)
        {
            if (line == current) continue;
            if (pick-- == 0) return line;
        }
        return current;
    }

    /// <summary>Stops drawing the text.</summary>
    public void HideText()
    {
        if (_winText is not null) _winText.Enabled = false;
    }
}
