using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A call authored in scene data ("on click, call OnNextLevelBtnClick on @UI:UIController"): a
/// target component, a method name and what to pass. The method is looked up once, on the first
/// call; a missing target or method is logged with the names and the call does nothing.
/// </summary>
public sealed class UiCall
{
    [Authored] private Component? _target;
    [Authored] private string _method = string.Empty;
    [Authored] private UiCallArgument _argument;
    [Authored] private EngineObject? _objectArgument;
    [Authored] private float _floatArgument;
    [Authored] private int _intArgument;
    [Authored] private bool _boolArgument;
    [Authored] private string? _stringArgument;

    [NonSerialized] private MethodInfo? _resolved;
    [NonSerialized] private bool _failed;

    public UiCall()
    {
    }

    public UiCall(Component target, string method, UiCallArgument argument = UiCallArgument.None)
    {
        _target = target;
        _method = method;
        _argument = argument;
    }

    public Component? Target => _target;

    public string Method => _method;

    /// <summary>Calls the method; <paramref name="value"/> is passed when the argument is <see cref="UiCallArgument.Value"/>.</summary>
    public void Invoke(object? value = null)
    {
        if (_failed || !_target.IsAlive()) return;
        var method = _resolved ??= Resolve(value);
        if (method is null) return;
        object?[]? args = _argument switch
        {
            UiCallArgument.None => null,
            UiCallArgument.Value => [value],
            UiCallArgument.Object => [_objectArgument],
            UiCallArgument.Float => [_floatArgument],
            UiCallArgument.Int => [_intArgument],
            UiCallArgument.Bool => [_boolArgument],
            _ => [_stringArgument],
        };
        try
        {
            method.Invoke(_target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, _target);
        }
    }

    /// <summary>What is wrong with this call as authored, or null; <paramref name="valueType"/> is what the widget passes.</summary>
    internal string? Problem(Type? valueType)
    {
        if (_target is null) return "the call has no target";
        if (string.IsNullOrEmpty(_method)) return "the call names no method";
        return Find(_target.GetType(), ParameterType(valueType)) is null
            ? $"{_target.GetType().Name} has no method '{_method}' with {Wanted(ParameterType(valueType))}"
            : null;
    }

    private Type? ParameterType(Type? valueType) => _argument switch
    {
        UiCallArgument.None => null,
        UiCallArgument.Value => valueType ?? typeof(object),
        UiCallArgument.Object => _objectArgument?.GetType() ?? typeof(EngineObject),
        UiCallArgument.Float => typeof(float),
        UiCallArgument.Int => typeof(int),
        UiCallArgument.Bool => typeof(bool),
        _ => typeof(string),
    };

    private MethodInfo? Find(Type type, Type? parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != _method) continue;
            var ps = m.GetParameters();
            if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter)) return m;
        }
        return null;
    }

    private static string Wanted(Type? parameter) => parameter is null ? "no parameter" : $"one {parameter.Name} parameter";

    private MethodInfo? Resolve(object? value)
    {
        var type = _target!.GetType();
        var parameter = ParameterType(value?.GetType());
        var method = Find(type, parameter);
        if (method is not null) return method;
        _failed = true;
        Log.Error($"UI call: {type.Name} on '{_target.GameObject.Path}' has no method '{_method}' with {Wanted(parameter)}.", _target);
        return null;
    }
}
