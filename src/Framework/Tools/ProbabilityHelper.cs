using System.Diagnostics.CodeAnalysis;
using Engine;

namespace KiruGames.Tools;

/// <summary>
/// An ordered list of weighted values that draws one with probability proportional to its
/// weight. Weights need not sum to 1; order matters for drawing and blending.
/// </summary>
public sealed class ProbabilityHelper<T>
{
    [Authored] private List<ProbabilityPair<T>> _probabilityPairs = new();
    private float _sum;

    /// <summary>An empty list.</summary>
    public ProbabilityHelper()
    {
    }

    /// <summary>A list of the pairs, in order.</summary>
    public ProbabilityHelper(IEnumerable<ProbabilityPair<T>> pairs)
    {
        _probabilityPairs = new List<ProbabilityPair<T>>(pairs);
    }

    /// <summary>The pairs in order.</summary>
    public IReadOnlyList<ProbabilityPair<T>> Pairs => _probabilityPairs;

    /// <summary>The total of all weights (also kept as the last computed total).</summary>
    public float Sum
    {
        get
        {
            var sum = 0f;
            foreach (var pair in _probabilityPairs) sum += pair.Probability;
            _sum = sum;
            return sum;
        }
    }

    /// <summary>Draws from the engine's shared random source.</summary>
    public T GetRandomValue() => GetValueByProbability(GameRandom.Range(0f, Sum));

    /// <summary>The value whose weight band holds <paramref name="probability"/>; the default of T past the total.</summary>
    public T GetValueByProbability(float probability)
    {
        foreach (var pair in _probabilityPairs)
        {
            if (probability < pair.Probability) return pair.Value;
            probability -= pair.Probability;
        }
        return default!;
    }

    /// <summary>Appends a pair; a value may occur more than once.</summary>
    public void AddProbability(T value, float probability) => AddProbability(new ProbabilityPair<T>(null, value, probability));

    /// <summary>Appends the pair.</summary>
    public void AddProbability(ProbabilityPair<T> pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        _probabilityPairs.Add(pair);
    }

    /// <summary>Sets the weight of the first pair holding <paramref name="value"/>; throws when there is none.</summary>
    public void SetProbability(T value, float probability) => Find(value).Probability = probability;

    /// <summary>Sets the weight of the first pair holding the pair's value; throws when there is none.</summary>
    public void SetProbability(ProbabilityPair<T> pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        SetProbability(pair.Value, pair.Probability);
    }

    /// <summary>Whether any pair holds the value.</summary>
    public bool HasProbabilityForValue(T value) => IndexOf(value) >= 0;

    /// <summary>The weight of the first pair holding <paramref name="value"/>; throws when there is none.</summary>
    public float GetProbability(T value) => Find(value).Probability;

    /// <summary>Calls the action with each pair and its index, in order; pairs added meanwhile are not visited.</summary>
    public void Iterate(Action<ProbabilityPair<T>, int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _probabilityPairs.Iterate(action);
    }

    /// <summary>Whether any weight is above 0.</summary>
    public bool HasAnyProbability()
    {
        foreach (var pair in _probabilityPairs)
        {
            if (pair.Probability > 0f) return true;
        }
        return false;
    }

    /// <summary>a's values with weights blended towards b's pair at the same index; t is clamped to 0..1.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "A blend of two tables belongs beside them, as Vector3.Lerp does.")]
    public static ProbabilityHelper<T> Lerp(ProbabilityHelper<T> a, ProbabilityHelper<T> b, float t)
    {
        CheckMatching(a, b);
        t = Math.Clamp(t, 0f, 1f);
        var result = new ProbabilityHelper<T>();
        for (var i = 0; i < a._probabilityPairs.Count; i++)
        {
            var pa = a._probabilityPairs[i];
            var pb = b._probabilityPairs[i];
            result.AddProbability(new ProbabilityPair<T>(pa.Name, pa.Value, pa.Probability + (pb.Probability - pa.Probability) * t));
        }
        return result;
    }

    /// <summary>a's values with the weights of the pairs at the same index added, never below 0.</summary>
    public static ProbabilityHelper<T> operator +(ProbabilityHelper<T> a, ProbabilityHelper<T> b)
    {
        CheckMatching(a, b);
        var result = new ProbabilityHelper<T>();
        for (var i = 0; i < a._probabilityPairs.Count; i++)
        {
            var pa = a._probabilityPairs[i];
            var sum = pa.Probability + b._probabilityPairs[i].Probability;
            result.AddProbability(new ProbabilityPair<T>(pa.Name, pa.Value, Math.Max(0f, sum)));
        }
        return result;
    }

    private static void CheckMatching(ProbabilityHelper<T> a, ProbabilityHelper<T> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (b._probabilityPairs.Count < a._probabilityPairs.Count)
            throw new ArgumentException($"Pairs are matched by position: the second list has {b._probabilityPairs.Count} pairs, the first {a._probabilityPairs.Count}.", nameof(b));
    }

    private int IndexOf(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _probabilityPairs.Count; i++)
        {
            if (comparer.Equals(_probabilityPairs[i].Value, value)) return i;
        }
        return -1;
    }

    private ProbabilityPair<T> Find(T value)
    {
        var index = IndexOf(value);
        if (index < 0) throw new KeyNotFoundException($"No probability is set for the value '{value}'.");
        return _probabilityPairs[index];
    }
}
