using Engine;

namespace KiruGames.Tools;

/// <summary>
/// Shows a method as a button in the developer overlay that calls it with the given argument
/// values. The flags ask for the call to count as a change of the object and to run even
/// outside play mode.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class ExposeMethodInEditorAttribute : OverlayButtonAttribute
{
    private readonly bool _isValueChange;
    private readonly bool _isForceExecuteInEditMode;
    private readonly object?[] _parameterValues;

    /// <summary>A button with both flags and the argument values.</summary>
    public ExposeMethodInEditorAttribute(bool isValueChange, bool isForceExecuteInEditMode, params object?[] parameterValues)
    {
        _isValueChange = isValueChange;
        _isForceExecuteInEditMode = isForceExecuteInEditMode;
        _parameterValues = parameterValues ?? [];
    }

    /// <summary>A button with the argument values and both flags off.</summary>
    public ExposeMethodInEditorAttribute(params object?[] parameterValues)
        : this(false, false, parameterValues)
    {
    }

    /// <summary>Whether the call counts as a change of the object.</summary>
    public bool IsValueChange => _isValueChange;

    /// <summary>Whether the call runs even outside play mode.</summary>
    public bool IsForceExecuteInEditMode => _isForceExecuteInEditMode;

    /// <summary>The argument values of the call.</summary>
    public IReadOnlyList<object?> ParameterValues => _parameterValues;

    /// <summary>The values the overlay's button passes to the method.</summary>
    public override object?[]? Arguments => _parameterValues;
}
