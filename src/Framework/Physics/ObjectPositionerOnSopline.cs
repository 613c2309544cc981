using Engine;

namespace KiruGames;

/// <summary>Settings for placing objects along a spline, kept for scenes that author them; <see cref="Create"/> places nothing.</summary>
public sealed class ObjectPositionerOnSopline : Behaviour
{
    [Authored] private SplineComputer? _splineComputer;
    [Authored] private int _objectCount;
    [Authored] private float _minOffset;
    [Authored] private float _maxOffset;
    [Authored] private float _plantingRange;
    [Authored] private List<GameObject> _objects = new();
    [Authored] private List<GameObject> _wideObjects = new();
    [Authored] private float _wideProbability = 0.05f;
    [Authored] private bool _shouldRotate = true;
    [Authored] private bool _shouldCreate = true;

    /// <summary>The spline objects would be placed along.</summary>
    public SplineComputer? SplineComputer => _splineComputer;

    /// <summary>How many objects would be placed.</summary>
    public int ObjectCount => _objectCount;

    /// <summary>Smallest and largest sideways offset from the spline.</summary>
    public (float Min, float Max) Offset => (_minOffset, _maxOffset);

    /// <summary>Stretch of the spline used for placing.</summary>
    public float PlantingRange => _plantingRange;

    /// <summary>The ordinary and the wide objects to choose from.</summary>
    public (List<GameObject> Objects, List<GameObject> Wide) Choices => (_objects, _wideObjects);

    /// <summary>Chance of a wide object.</summary>
    public float WideProbability => _wideProbability;

    /// <summary>Whether placed objects would turn with the spline, and whether placing is wanted at all.</summary>
    public (bool Rotate, bool Create) Flags => (_shouldRotate, _shouldCreate);

    /// <summary>Does nothing.</summary>
    public void Create()
    {
    }
}
