using System.Diagnostics.CodeAnalysis;
using Engine;

namespace KiruGames.Tools;

/// <summary>One weighted value of a <see cref="ProbabilityHelper{T}"/>; weights are relative.</summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The authored field keeps the name data files use; the property is its face in code.")]
public sealed class ProbabilityPair<T> : IEquatable<ProbabilityPair<T>>
{
    /// <summary>An optional label.</summary>
    [Authored] public string? name;
    [Authored] private T _value = default!;
    [Authored] private float _probability;

    /// <summary>An empty pair, for authored data.</summary>
    public ProbabilityPair()
    {
    }

    /// <summary>A pair of a value and its weight.</summary>
    public ProbabilityPair(string? name, T value, float probability)
    {
        this.name = name;
        _value = value;
        _probability = probability;
    }

    /// <summary>The label.</summary>
    public string? Name
    {
        get => name;
        set => name = value;
    }

    /// <summary>The value drawn.</summary>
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

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ProbabilityPair<T> other && Equals(other);

    /// <summary>Combines the value and the weight.</summary>
    public override int GetHashCode() => HashCode.Combine(_value, _probability);
}
