using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Overlay;

/// <summary>An operation the inspector shows as a button: a public parameterless method named Test…, or one carrying an <see cref="OverlayButtonAttribute"/>.</summary>
public sealed class OverlayMethod
{
    private OverlayMethod(string label, MethodInfo method, Action<object> invoke)
    {
        Label = label;
        Method = method;
        Invoke = invoke;
    }

    public string Label { get; }
    public MethodInfo Method { get; }

    /// <summary>Calls the method on a component (compiled once).</summary>
    public Action<object> Invoke { get; }

    /// <summary>The button for a method, or null when it is not one.</summary>
    public static OverlayMethod? TryCreate(MethodInfo method)
    {
        if (method.IsStatic || method.IsGenericMethodDefinition || method.IsSpecialName) return null;
        var marker = method.GetCustomAttribute<OverlayButtonAttribute>(inherit: true);
        var parameters = method.GetParameters();
        object?[] arguments;
        if (marker is not null)
        {
            arguments = marker.Arguments ?? [];
            if (arguments.Length != parameters.Length) return null;
        }
        else if (method.IsPublic && parameters.Length == 0 && method.Name.StartsWith("Test", StringComparison.Ordinal)
                 && (method.Name.Length == 4 || !char.IsLower(method.Name[4])))
        {
            arguments = [];
        }
        else
        {
            return null;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var args = parameters.Select((p, i) => (Expression)Expression.Convert(Expression.Constant(arguments[i], typeof(object)), p.ParameterType));
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, args);
        var invoke = Expression.Lambda<Action<object>>(call, target).Compile();
        return new OverlayMethod(marker?.Label ?? method.Name, method, invoke);
    }
}
