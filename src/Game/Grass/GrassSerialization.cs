using System.Globalization;

namespace Game.Grass;

/// <summary>
/// Remembers across runs that a grass area was mown: the integer 1 under "GrassKey_" and the area number.
/// A mown area removes its grass field on creation and switches its ground slot on.
/// </summary>
public sealed class GrassSerialization : Behaviour
{
    /// <summary>The preference key's prefix; the area number follows it.</summary>
    public const string KeyPrefix = "GrassKey_";

    /// <summary>The stored value of a mown area.</summary>
    public const int CleenedValue = 1;

    [Authored] private int _grassID;
    [Authored] private GameObject? _groundSlot;
    [NonSerialized] private bool _isCleened;

    /// <summary>The preference key of this area, built on creation.</summary>
    [NonSerialized] public string key = "";

    /// <summary>The authored number of this area.</summary>
    public int GrassID => _grassID;

    /// <summary>Whether the area was found mown on creation.</summary>
    public bool IsCleened => _isCleened;

    /// <summary>The ground slot that mowing this area opens.</summary>
    public GameObject? GroundSlot => _groundSlot;

    /// <summary>The key of an area number: the prefix and the number in decimal.</summary>
    public static string KeyFor(int grassID) => KeyPrefix + grassID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the store marks that area as mown.</summary>
    public static bool IsStoredAsMown(string key) => PreferenceStore.GetInt(key, 0) == CleenedValue;

    /// <summary>Marks a key as mown and saves the store at once.</summary>
    public static void StoreMown(string key)
    {
        PreferenceStore.SetInt(key, CleenedValue);
        PreferenceStore.Save();
    }

    protected override void Awake()
    {
        key = KeyFor(_grassID);
        _isCleened = IsStoredAsMown(key);
        if (_isCleened) DestroyGrass();
    }

    /// <summary>Switches the ground slot on and removes the grass field this component sits on.</summary>
    public void DestroyGrass()
    {
        if (_groundSlot.IsAlive()) _groundSlot!.SetActive(true);
        Destroy(GameObject);
    }

    /// <summary>Stores this area as mown.</summary>
    public void GrassCleened() => StoreMown(key);
}
