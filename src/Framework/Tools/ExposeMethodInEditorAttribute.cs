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

    public ExposeMethodInEditorAttribute(bool isValueChange, bool isForceExecuteInEditMode, params object?[] parameterValues)
    {
        _isValueChange = isValueChange;
        _isForceExecuteInEditMode = isForceExecuteInEditMode;
        _parameterValues = parameterValues ?? [];
    }

    public ExposeMethodInEditorAttribute(params object?[] parameterValues)
        : this(false, false, parameterValues)
    {
    }

    public bool IsValueChange => _isValueChange;

    public bool IsForceExecuteInEditMode => _isForceExecuteInEditMode;

    public IReadOnlyList<object?> ParameterValues => _parameterValues;

    /// <summary>The values the overlay's button passes to the method.</summary>
    public override object?[]? Arguments => _parameterValues;
}
