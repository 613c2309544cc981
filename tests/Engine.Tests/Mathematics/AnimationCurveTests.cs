/*
 * Checks how a curve of keyframes is evaluated, both built in code and read from scene JSON. The
 * first tests build a curve and compare single samples to five decimals. The last goes through a
 * started host: the loader fills the authored field of a CurveHolder, and the test fetches that
 * component back from the loaded scene.
 */
using Engine.Tests.Content;

namespace Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void A_linear_curve_is_straight_between_its_keys_and_flat_beyond(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Theory]
    [InlineData(0.5f, 0.5f)]       // flat tangents: the smooth step 3t² − 2t³
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1.5f, 0.5f)]       // second piece back down
    [InlineData(2f, 0f)]
    public void Flat_keys_join_with_smooth_steps_in_time_order_whatever_order_they_were_written(float t, float expected)
    {
        // Keys are given as 2, 0, 1 and must be sorted by time: the curve rises 0 to 1, then falls
        // back, so 1.5 is halfway down at 0.5.
        var curve = new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void An_empty_curve_answers_zero_and_a_single_key_its_value()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(0.7f, new AnimationCurve(new Keyframe(0.5f, 0.7f)).Evaluate(-3f));
        // NaN lies neither inside nor beyond the keys; the rule is that it answers 0.
        Assert.Equal(0f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }

    [Fact]
    public void The_scene_loader_reads_a_curve_from_its_keys_and_reports_a_bad_key()
    {
        using var folder = new SceneFolder()
            .Scene("C", """
                { "objects": [ { "name": "O", "components": [ { "type": "CurveHolder",
                  "_curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ] } } ] } ] }
                """)
            .Scene("Bad", """
                { "objects": [ { "name": "O", "components": [ { "type": "CurveHolder", "_curve": { "keys": [ { "time": 0, "slope": 1 } ] } } ] } ] }
                """);
        using var host = folder.Start();
        host.LoadScene("C");
        var curve = EngineObject.FindFirstObjectOfType<CurveHolder>()!.Curve;
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));
        // The problem names the full path, including the key's index, to the unknown property.
        Assert.Contains("_curve.keys[0].slope", string.Join("\n", error.Problems));
    }
}
