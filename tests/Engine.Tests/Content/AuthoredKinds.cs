/*
 * Receives values from scene JSON by field name and shows them to the tests through read-only
 * properties. SceneLoaderTests writes these field names into its scenes and expects them, along
 * with the Mood names, in error texts, so a rename here must be made there too.
 */
using System.Numerics;
using Samples;

namespace Engine.Tests.Content;

/// <summary>One field of every kind scene files can author.</summary>
internal sealed class AuthoredKinds : Behaviour
{
    /// <summary>
    /// The order counts: the loader's error text is expected to list Sleeping, Crying, Happy as
    /// declared.
    /// </summary>
    public enum Mood { Sleeping, Crying, Happy }

    [Authored] private bool _flag;
    [Authored] private int _count;
    [Authored] private float _speed;
    [Authored] private double _precise;
    [Authored] private string _label = "";
    [Authored] private Mood _mood;
    [Authored] private Vector2 _v2;
    [Authored] private Vector3 _v3;
    [Authored] private Vector4 _v4;
    [Authored] private Quaternion _turn = Quaternion.Identity;
    [Authored] private Color _tint;
    [Authored] private int[] _prices = [];
    [Authored] private List<string> _names = new();
    [Authored] private LevelEntry[] _levels = [];
    [Authored] private GameObject? _object;
    [Authored] private Transform? _transform;
    [Authored] private SampleSpinner? _spinner;
    /// <summary>
    /// Same type as _object, but filled with a "template:" name instead of an "@" path, and
    /// expected to hold a template.
    /// </summary>
    [Authored] private GameObject? _template;
    [Authored] private LayerMask _mask;
    /// <summary>
    /// Public, so scene files can set it without the attribute; the private field below has none
    /// and must be refused.
    /// </summary>
    public int publicNumber;
    private int _notAuthored;

    public bool Flag => _flag;
    public int Count => _count;
    public float Speed => _speed;
    public double Precise => _precise;
    public string Label => _label;
    public Mood CurrentMood => _mood;
    public Vector2 V2 => _v2;
    public Vector3 V3 => _v3;
    public Vector4 V4 => _v4;
    public Quaternion Turn => _turn;
    public Color Tint => _tint;
    public int[] Prices => _prices;
    public List<string> Names => _names;
    public LevelEntry[] Levels => _levels;
    public GameObject? Object => _object;
    public Transform? TransformRef => _transform;
    public SampleSpinner? Spinner => _spinner;
    public GameObject? Template => _template;
    public LayerMask Mask => _mask;
    public int NotAuthored => _notAuthored;
}
