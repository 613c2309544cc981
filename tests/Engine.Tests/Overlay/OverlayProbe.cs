using System.Numerics;

namespace Engine.Tests.Overlay;

/// <summary>A component with the kinds of fields and operations the inspector shows.</summary>
public sealed class OverlayProbe : Behaviour
{
    public float speed = 2.5f;
    public int lives = 3;
    public bool armed;
    public string label = "probe";
    public Vector3 offset = new(1, 2, 3);
    [Authored] private float _hidden = 1f;
    private float _notShown = 4f;
    [NonSerialized] public float cache;
    [FloatRangeSlider(0f, 10f)] public Span2 range = new() { Min = 1f, Max = 4f };

    public int Fired { get; private set; }
    public int Reset { get; private set; }
    public List<int> Pushed { get; } = new();

    public float Hidden => _hidden;
    public float NotShown => _notShown;

    public void TestFire() => Fired++;

    public void Testament() => Fired += 100;

    [OverlayButton("Reset all")]
    private void ResetAll() => Reset++;

    [PushButton(7)]
    public void Push(int amount) => Pushed.Add(amount);
}

/// <summary>A marker deriving from the engine's, passing an argument, as the framework's exposed-method marker does.</summary>
public sealed class PushButtonAttribute(int amount) : OverlayButtonAttribute
{
    public override object?[]? Arguments => [amount];
}

/// <summary>A float pair like the framework's float range.</summary>
public struct Span2
{
    public float Min;
    public float Max;
}

/// <summary>Named like the framework's range marker, which the inspector recognises by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FloatRangeSliderAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
