using Engine;

namespace KiruGames.Tools;

/// <summary>One weighted value of a <see cref="ProbabilityHelper{T}"/>; weights are relative.</summary>
public sealed class ProbabilityPair<T> : IEquatable<ProbabilityPair<T>>
{
    [Authored] public string? name;
    [Authored] private T _value = default!;
    [Authored] private float _probability;

    public ProbabilityPair()
    {
    }

    public ProbabilityPair(string? name, T value, float probability)
    {
        this.name = name;
        _value = value;
        _probability = probability;
    }

    public string? Name
    {
        get => name;
        set => name = value;
    }

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>The relative weight; see <see cref="ProbabilityValidator"/> for the rule.</summary>
    public float Probability
    {
        get => _probability;
        set => _probability = value;
    }

    /// <summary>Same value and exactly the same weight.</summary>
    public bool Equals(ProbabilityPair<T>? other)
        => other is not null && EqualityComparer<T>.Default.Equals(_value, other._value) && _probability.Equals(other._probability);

    public override bool Equals(object? obj) => obj is ProbabilityPair<T> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_value, _probability);
}
