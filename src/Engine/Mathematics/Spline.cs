using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// A Catmull–Rom spline through control points, measured by length: sampled into a fine polyline
/// whose pieces are projected onto exactly. Answers the nearest point to any point and the point at
/// a fraction of its length. Reusing the instance with new points allocates only when it grows.
/// </summary>
public sealed class Spline
{
    private Vector3[] _samples = [];
    private float[] _distances = [];
    private int _sampleCount;
    private Vector3[] _spanCentres = [];
    private float[] _spanRadii = [];
    private int _spanCount;
    private int _samplesPerSpan;

    /// <summary>A spline through <paramref name="points"/>; closed joins the last point back to the first.</summary>
    public Spline(ReadOnlySpan<Vector3> points, bool closed = false, int samplesPerSpan = 16) => SetPoints(points, closed, samplesPerSpan);

    /// <summary>Total length along the spline.</summary>
    public float Length { get; private set; }

    /// <summary>Whether the spline runs back to its first point.</summary>
    public bool Closed { get; private set; }

    /// <summary>Rebuilds the spline through new points; at least one point is needed.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points, bool closed = false, int samplesPerSpan = 16)
    {
        if (points.Length == 0) throw new ArgumentException("A spline needs at least one point.", nameof(points));
        if (samplesPerSpan < 1) throw new ArgumentOutOfRangeException(nameof(samplesPerSpan), samplesPerSpan, "At least one sample per span.");
        Closed = closed && points.Length > 2;
        var spans = points.Length == 1 ? 0 : Closed ? points.Length : points.Length - 1;
        _sampleCount = spans * samplesPerSpan + 1;
        if (_samples.Length < _sampleCount)
        {
            _samples = new Vector3[_sampleCount];
            _distances = new float[_sampleCount];
        }
        _samples[0] = points[0];
        _distances[0] = 0f;
        var n = points.Length;
        var index = 1;
        for (var s = 0; s < spans; s++)
        {
            var p1 = points[s];
            var p2 = points[(s + 1) % n];
            var p0 = s > 0 ? points[s - 1] : Closed ? points[n - 1] : p1 + (p1 - p2);
            var p3 = s + 2 < n ? points[s + 2] : Closed ? points[(s + 2) % n] : p2 + (p2 - p1);
            for (var k = 1; k <= samplesPerSpan; k++)
            {
                var point = CatmullRom(p0, p1, p2, p3, k / (float)samplesPerSpan);
                _samples[index] = point;
                _distances[index] = _distances[index - 1] + Vector3.Distance(_samples[index - 1], point);
                index++;
            }
        }
        Length = _distances[_sampleCount - 1];
        BoundSpans(spans, samplesPerSpan);
    }

    /// <summary>The nearest point of the whole spline to <paramref name="point"/>.</summary>
    public SplineSample Project(Vector3 point)
    {
        if (_sampleCount == 1) return new SplineSample(_samples[0], Vector3.UnitZ, 0f);
        // The span whose bounding sphere is nearest goes first; the others are skipped when even
        // their sphere lies farther than the best point found so far.
        var first = 0;
        var firstDistance = float.MaxValue;
        for (var s = 0; s < _spanCount; s++)
        {
            var d = Vector3.DistanceSquared(point, _spanCentres[s]);
            if (d >= firstDistance) continue;
            firstDistance = d;
            first = s;
        }
        var best = float.MaxValue;
        var bestIndex = 0;
        var bestT = 0f;
        SearchSpan(point, first, ref best, ref bestIndex, ref bestT);
        for (var s = 0; s < _spanCount; s++)
        {
            if (s == first) continue;
            var gap = Vector3.Distance(point, _spanCentres[s]) - _spanRadii[s];
            if (gap > 0f && gap * gap >= best) continue;
            SearchSpan(point, s, ref best, ref bestIndex, ref bestT);
        }
        return SampleOn(bestIndex, bestT);
    }

    private void SearchSpan(Vector3 point, int span, ref float best, ref int bestIndex, ref float bestT)
    {
        var end = (span + 1) * _samplesPerSpan;
        for (var i = span * _samplesPerSpan; i < end; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var d = Vector3.DistanceSquared(point, a + ab * t);
            if (d >= best) continue;
            best = d;
            bestIndex = i;
            bestT = t;
        }
    }

    // A sphere round each span's samples: the straight pieces between them lie inside it too.
    private void BoundSpans(int spans, int samplesPerSpan)
    {
        _spanCount = spans;
        _samplesPerSpan = samplesPerSpan;
        if (_spanCentres.Length < spans)
        {
            _spanCentres = new Vector3[spans];
            _spanRadii = new float[spans];
        }
        for (var s = 0; s < spans; s++)
        {
            var from = s * samplesPerSpan;
            var min = _samples[from];
            var max = min;
            for (var i = from + 1; i <= from + samplesPerSpan; i++)
            {
                min = Vector3.Min(min, _samples[i]);
                max = Vector3.Max(max, _samples[i]);
            }
            var centre = (min + max) * 0.5f;
            var radius = 0f;
            for (var i = from; i <= from + samplesPerSpan; i++) radius = MathF.Max(radius, Vector3.Distance(centre, _samples[i]));
            _spanCentres[s] = centre;
            _spanRadii[s] = radius;
        }
    }

    /// <summary>The point at <paramref name="percent"/> (0 to 1, clamped) of the spline's length.</summary>
    public SplineSample Evaluate(float percent)
    {
        if (_sampleCount == 1) return new SplineSample(_samples[0], Vector3.UnitZ, 0f);
        var target = Math.Clamp(float.IsNaN(percent) ? 0f : percent, 0f, 1f) * Length;
        // Binary search for the piece that holds the distance.
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] <= target) lo = mid;
            else hi = mid;
        }
        var piece = _distances[hi] - _distances[lo];
        var t = piece > 0f ? (target - _distances[lo]) / piece : 0f;
        return SampleOn(lo, t);
    }

    /// <summary>The position at <paramref name="percent"/> of the length.</summary>
    public Vector3 EvaluatePosition(float percent) => Evaluate(percent).Position;

    private SplineSample SampleOn(int index, float t)
    {
        var a = _samples[index];
        var b = _samples[index + 1];
        var ab = b - a;
        var length = ab.Length();
        var forward = length > 1e-6f ? ab / length : Vector3.UnitZ;
        var percent = Length > 0f ? (_distances[index] + length * t) / Length : 0f;
        return new SplineSample(a + ab * t, forward, percent);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
