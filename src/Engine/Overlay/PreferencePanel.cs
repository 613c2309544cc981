/*
 * Draws the preference store as a table, followed by its save problem and the problems found with
 * stored keys. Draw runs once per frame and reads values live from the current store, while the
 * sorted key list and the message strings are kept between frames. Refresh rebuilds the keys and
 * ties the kept state to one store instance.
 */
using System.Globalization;

namespace Engine.Overlay;

/// <summary>The overlay's live table of the preference store: key, kind and value.</summary>
public sealed class PreferencePanel
{
    private readonly List<string> _keys = new();
    private int _knownCount = -1;
    private PreferenceDatabase? _database;
    private readonly List<string> _problemLines = new();
    private string? _saveProblem;
    private string? _saveLine;

    public OverlayWindow Window { get; } = new("Preferences", new Rect(8, 420, 300, 200));

    /// <summary>The lines about stored keys that could not be used, as last drawn.</summary>
    public IReadOnlyList<string> ProblemLines => _problemLines;

    /// <summary>Lays out the panel's window for this frame.</summary>
    public void Draw(OverlayGui gui)
    {
        var db = EngineRuntime.Current.Preferences;
        if (!ReferenceEquals(db, _database) || db.Count != _knownCount) Refresh(db);
        gui.Begin(Window);
        gui.TableRow("key", "kind", "value", gui.Style.Text, header: true);
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns. An int needs at most 11 characters.
        Span<char> buffer = stackalloc char[32];
        foreach (var key in _keys)
        {
            switch (db.KindOf(key))
            {
                case PreferenceKind.Int:
                    db.GetInt(key).TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
                    gui.TableRow(key, "int", buffer[..n], gui.Style.Text);
                    break;
                case PreferenceKind.Float:
                    db.GetFloat(key).TryFormat(buffer, out n, "0.####", CultureInfo.InvariantCulture);
                    gui.TableRow(key, "float", buffer[..n], gui.Style.Text);
                    break;
                case PreferenceKind.Text:
                    gui.TableRow(key, "text", db.GetString(key), gui.Style.Text);
                    break;
            }
        }
        if (_keys.Count == 0) gui.Label("(empty)", gui.Style.DimText);
        // Comparing references is enough to build the message once per problem string instead of
        // in each frame.
        if (!ReferenceEquals(db.SaveProblem, _saveProblem))
        {
            _saveProblem = db.SaveProblem;
            _saveLine = _saveProblem is null ? null : (db.RetriesSaving ? "not saved, retrying: " : "not saved: ") + _saveProblem;
        }
        if (_saveLine is not null) gui.Label(_saveLine, gui.Style.Error);
        // The number of lines made so far is also the index of the next problem to format: with 2
        // lines and 3 problems, only Problems[2] is added.
        while (_problemLines.Count < db.Problems.Count)
        {
            var problem = db.Problems[_problemLines.Count];
            _problemLines.Add(problem.Key + ": " + problem.Message);
        }
        foreach (var line in _problemLines) gui.Label(line, gui.Style.Warning);
        gui.End();
    }

    private void Refresh(PreferenceDatabase db)
    {
        // Must come before _database is assigned, or the stores would always compare equal and the
        // old store's lines would remain.
        if (!ReferenceEquals(db, _database)) _problemLines.Clear();
        _database = db;
        _knownCount = db.Count;
        _keys.Clear();
        _keys.AddRange(db.Keys);
        _keys.Sort(StringComparer.Ordinal);
    }
}
