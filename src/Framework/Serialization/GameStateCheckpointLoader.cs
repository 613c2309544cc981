using System.Globalization;
using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// Writes a checkpoint's snapshot into the store before any other component reads its stored
/// state, and marks that a checkpoint was applied.
/// </summary>
[ExecutionOrder(-9000)]
public sealed class GameStateCheckpointLoader : Behaviour
{
    /// <summary>The marker entry: 1 once a checkpoint was applied.</summary>
    public const string CheckpointLoadedOnceKey = "KGCheckpointLoadedOnce";

    [Authored] private GameStateCheckpoint? _checkpointSO;
    [NonSerialized] private bool _loadedOnce;

    /// <summary>The checkpoint this loader applies.</summary>
    public GameStateCheckpoint? Checkpoint
    {
        get => _checkpointSO;
        set => _checkpointSO = value;
    }

    /// <summary>Whether the store held the marker (or this loader set it).</summary>
    public bool LoadedOnce => _loadedOnce;

    protected override void Awake() => LoadFromCheckpoint();

    /// <summary>
    /// Applies the snapshot in list order. A number that doesn't parse throws: the entries before
    /// it stay written, the marker is not set and the store is not written to disk.
    /// </summary>
    public void LoadFromCheckpoint()
    {
        var checkpoint = _checkpointSO;
        if (checkpoint is null || !checkpoint.isActive) return;
        _loadedOnce = PreferenceStore.GetInt(CheckpointLoadedOnceKey, 0) == 1;
        if (_loadedOnce && !checkpoint.alwaysLoadOnAwake) return;
        foreach (var item in checkpoint.preferenceSnapshot)
        {
            Apply(item);
            Log.Info(item.Key + " : " + item.Value);
        }
        _loadedOnce = true;
        PreferenceStore.SetInt(CheckpointLoadedOnceKey, 1);
        PreferenceStore.Save();
    }

    private static void Apply(PreferenceItem item)
    {
        switch (item.Type)
        {
            case PrefType.String:
                PreferenceStore.SetString(item.Key, item.Value ?? string.Empty);
                break;
            case PrefType.Float:
                if (!float.TryParse(item.Value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var f))
                    throw new FormatException($"Checkpoint entry '{item.Key}' holds '{item.Value}', which is not a float.");
                PreferenceStore.SetFloat(item.Key, f);
                break;
            case PrefType.Int:
                if (!int.TryParse(item.Value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var i))
                    throw new FormatException($"Checkpoint entry '{item.Key}' holds '{item.Value}', which is not an int.");
                PreferenceStore.SetInt(item.Key, i);
                break;
            default:
                throw new FormatException($"Checkpoint entry '{item.Key}' has the unknown kind {(int)item.Type}.");
        }
    }
}
