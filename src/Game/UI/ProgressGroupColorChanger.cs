/*
 * Awake pairs the bars found under this object, inactive ones included, with the authored colours
 * by index, so a bar added later gets no colour here.
 */
namespace Game.UI;

/// <summary>Gives the race bars under the group their colours, in child order.</summary>
public sealed class ProgressGroupColorChanger : Behaviour
{
    [Authored] private List<Color> _colors = new();
    [NonSerialized] private List<ProgressColorChanger> _progressColorChangers = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        _progressColorChangers = GameObject.GetComponentsInChildren<ProgressColorChanger>(includeInactive: true).ToList();
        for (var i = 0; i < _progressColorChangers.Count; i++)
        {
            // Tested before indexing: with 4 bars and 2 colours, bars 0 and 1 are set, then i = 2
            // logs once and ends the loop.
            if (i >= _colors.Count)
            {
                Log.Warning($"ProgressGroupColorChanger '{Name}': {_progressColorChangers.Count} bars but only {_colors.Count} colours; the rest keep theirs.");
                break;
            }
            _progressColorChangers[i].SetColor(_colors[i]);
        }
    }
}
