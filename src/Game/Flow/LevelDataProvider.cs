namespace Game.Flow;

/// <summary>
/// Maps a level index to its content: authored entries first, then a table of 100 random entries
/// (never the first level, no two neighbours equal when there are more than two levels) drawn from seed 2.
/// </summary>
public sealed class LevelDataProvider : Behaviour
{
    private const int RandomTableSize = 100;
    private const int TableSeed = 2;

    [Authored] private List<LevelData> _levelData = new();
    [Authored] private int _fixedLevelIndex = -1;
    [NonSerialized] private int[] _randomLevels = Array.Empty<int>();
    [NonSerialized] private int _previousRandomIndex;

    /// <summary>How many levels are authored.</summary>
    public int LevelCount => _levelData.Count;

    protected override void Awake()
    {
        GameRandom.InitState(TableSeed);
        _randomLevels = new int[RandomTableSize];
        var n = _levelData.Count;
        for (var i = 0; i < _randomLevels.Length; i++)
        {
            var r = GameRandom.Range(1, n);
            while (n > 2 && r == _previousRandomIndex) r = GameRandom.Range(1, n);
            _randomLevels[i] = r;
            _previousRandomIndex = r;
        }
    }

    /// <summary>The entry for a zero-based level index; none when no level is authored.</summary>
    public LevelData? GetLevelData(int index)
    {
        var n = _levelData.Count;
        if (n == 0)
        {
            Log.Warning("No levels are authored; nothing to load.", this);
            return null;
        }
        var i = _fixedLevelIndex >= 0 ? _fixedLevelIndex : index;
        if (i < 0)
        {
            Log.Warning($"Level index {i} is negative; the first level is used.", this);
            i = 0;
        }
        if (i < n) return _levelData[i];
        var entry = _randomLevels[i % RandomTableSize];
        return _levelData[Math.Min(entry, n - 1)];
    }
}
