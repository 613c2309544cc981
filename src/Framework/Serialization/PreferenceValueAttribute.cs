namespace KiruGames.Serialization;

/// <summary>
/// Marks a field a stored component keeps in its entry. The generated state map covers exactly
/// these fields, in declaration order.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class PreferenceValueAttribute : Attribute
{
    /// <summary>Marks a stored field.</summary>
    public PreferenceValueAttribute()
    {
    }

    /// <summary>Marks a stored field that had another name before.</summary>
    public PreferenceValueAttribute(string previousName)
    {
        PreviousName = previousName ?? string.Empty;
    }

    /// <summary>The name the field was stored under before a rename; empty when not given.</summary>
    public string PreviousName { get; } = string.Empty;
}
