namespace Engine.Mathematics;

/// <summary>
/// An authored response curve: keys joined by cubic Hermite pieces, held flat before the first
/// key and after the last. Scene files write it as <c>{ "keys": [ { "time": 0, "value": 0, "outTangent": 1 }, ... ] }</c>;
/// keys are sorted by time when first evaluated. A curve without keys answers 0.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in any order; they are put in time order on first use.</summary>
    public Keyframe[] keys = [];

    [NonSerialized] private bool _sorted;

    /// <summary>An empty curve (answers 0 everywhere).</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve through the given keys.</summary>
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat beyond both ends.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The same value from t0 to t1 (and beyond).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Number of keys.</summary>
    public int Length => keys.Length;

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0 || float.IsNaN(time)) return 0f;
        if (!_sorted) Sort();
        var k = keys;
        if (time <= k[0].time) return k[0].value;
        var last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        var i = 1;
        while (k[i].time < time) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    private void Sort()
    {
        // Stable by time so authored duplicates keep their order.
        var sorted = keys.Select((key, index) => (key, index)).OrderBy(p => p.key.time).ThenBy(p => p.index).Select(p => p.key).ToArray();
        keys = sorted;
        _sorted = true;
    }
}
