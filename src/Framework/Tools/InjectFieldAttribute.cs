namespace KiruGames.Tools;

/// <summary>
/// Fills a component reference field (one reference, an array or a list) with the matching
/// components found where <see cref="From"/> says, when the scene or template file is loaded.
/// A field the data already set is left as it is.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class InjectFieldAttribute : Attribute
{
    private readonly InjectFrom _from;
    private readonly bool _activeFieldsOnly;

    /// <summary>Fills the field from the given places, only from active objects when asked.</summary>
    public InjectFieldAttribute(InjectFrom from = InjectFrom.Self, bool activeFieldsOnly = false)
    {
        _from = from;
        _activeFieldsOnly = activeFieldsOnly;
    }

    /// <summary>Where the components are looked for.</summary>
    public InjectFrom From => _from;

    /// <summary>Only components of active objects are taken.</summary>
    public bool ActiveFieldsOnly => _activeFieldsOnly;
}
