namespace Engine.Overlay;

/// <summary>
/// Marks a parameterless method the developer overlay shows as a button on the component's panel.
/// Not sealed: editor-facing attributes elsewhere derive from it so the overlay finds them too.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public class OverlayButtonAttribute : Attribute
{
    /// <summary>Button text; the method name when null.</summary>
    public string? Label { get; init; }

    /// <summary>Values the button passes to a method with parameters; null for a parameterless method.</summary>
    public virtual object?[]? Arguments => null;

    /// <summary>Creates the marker with the method name as the button text.</summary>
    public OverlayButtonAttribute()
    {
    }

    /// <summary>Creates the marker with the given button text.</summary>
    public OverlayButtonAttribute(string label)
    {
        Label = label;
    }
}
