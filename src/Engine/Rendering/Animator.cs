namespace Engine.Rendering;

/// <summary>
/// An animation state holder: float, bool and trigger parameters and layer weights. It drives no
/// clips; every frame it hands itself to the <see cref="IAnimatorPose"/> components on its object,
/// which pose the model in code. Triggers stay set until a pose consumes them or they are reset.
/// </summary>
public sealed class Animator : Behaviour
{
    [NonSerialized] private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    [NonSerialized] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [NonSerialized] private float[] _layerWeights = [1f];
    [NonSerialized] private readonly List<IAnimatorPose> _poses = [];

    /// <summary>Playback speed handed to the poses as a factor of the frame time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A float parameter; 0 when never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A boolean parameter; false when never set.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Sets a trigger; it stays set until a pose consumes it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Clears a trigger that has not been consumed.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Whether a trigger is set.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Reads and clears a trigger (poses call this when they start the triggered motion).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public int LayerCount => _layerWeights.Length;

    /// <summary>Layer 0 is the base layer; others start at weight 0 when first touched.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (layer >= _layerWeights.Length) Array.Resize(ref _layerWeights, layer + 1);
        _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>A layer's weight; 0 for a layer that does not exist.</summary>
    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layerWeights.Length ? _layerWeights[layer] : 0f;

    protected override void Start() => Rebind();

    /// <summary>Finds the pose components on the object again (after adding or removing one).</summary>
    public void Rebind()
    {
        _poses.Clear();
        foreach (var c in GameObject.GetComponents<Component>())
            if (c is IAnimatorPose pose) _poses.Add(pose);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime * Speed;
        for (var i = 0; i < _poses.Count; i++) _poses[i].ApplyPose(this, dt);
    }
}
