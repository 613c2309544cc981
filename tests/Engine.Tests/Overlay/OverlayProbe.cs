/*
 * Supplies the inspector tests with fields that must show, fields that must not, and operations
 * that count their calls. The declaration order and starting values are asserted in
 * DevOverlayTests, so changes here must be matched there.
 */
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

    /// <summary>
    /// Adds 100 so that a mistaken call stands out from TestFire's 1.
    /// </summary>
    public void Testament() => Fired += 100;

    [OverlayButton("Reset all")]
    private void ResetAll() => Reset++;

    [PushButton(7)]
    public void Push(int amount) => Pushed.Add(amount);
}
