/*
 * Turns a reflected field into a kind, a read-only flag and delegates that get and set its value
 * on a component passed as object. Create is the only way to make one: it tests the field's type
 * case by case, takes the first match and fills just the accessors that kind uses. Getter, Setter,
 * PartGetter and PartSetter compile expression trees into those delegates, a slow step paid at
 * creation and not when a value is drawn. Callers must pick the accessor by Kind and check
 * IsReadOnly before using a setter.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Overlay;

/// <summary>
/// One inspectable field of a component type with compiled accessors, made once per type, so that showing
/// and editing it each frame uses no reflection and boxes nothing.
/// </summary>
public sealed class OverlayField
{
    private OverlayField(FieldInfo field, OverlayFieldKind kind, bool readOnly)
    {
        Field = field;
        Name = field.Name;
        Kind = kind;
        IsReadOnly = readOnly;
        TypeName = field.FieldType.Name;
    }

    public FieldInfo Field { get; }
    public string Name { get; }
    public string TypeName { get; }
    public OverlayFieldKind Kind { get; }
    public bool IsReadOnly { get; }

    /// <summary>Bounds for a slider, when a range marker asks for one.</summary>
    public (float Min, float Max)? Range { get; private init; }

    /// <summary>
    /// Only the accessors matching Kind are filled; the others stay null, and so does the setter of
    /// a read-only field. Enum fields share the int pair.
    /// </summary>
    public Func<object, bool>? GetBool { get; private init; }
    public Action<object, bool>? SetBool { get; private init; }
    public Func<object, int>? GetInt { get; private init; }
    public Action<object, int>? SetInt { get; private init; }
    public Func<object, float>? GetFloat { get; private init; }
    public Action<object, float>? SetFloat { get; private init; }
    public Func<object, string?>? GetString { get; private init; }
    public Action<object, string>? SetString { get; private init; }
    public Func<object, Vector2>? GetVector2 { get; private init; }
    public Action<object, Vector2>? SetVector2 { get; private init; }
    public Func<object, Vector3>? GetVector3 { get; private init; }
    public Action<object, Vector3>? SetVector3 { get; private init; }
    public Func<object, Color>? GetColor { get; private init; }
    public Action<object, Color>? SetColor { get; private init; }
    public Func<object, object?>? GetReference { get; private init; }

    /// <summary>Labels ("field.part") and accessors of a float group's parts.</summary>
    public string[]? PartLabels { get; private init; }
    public Func<object, float>[]? GetParts { get; private init; }
    public Action<object, float>[]? SetParts { get; private init; }

    /// <summary>Enum member names by value, for enum fields.</summary>
    public IReadOnlyDictionary<int, string>? EnumNames { get; private init; }

    /// <summary>Enum values in declaration order, for cycling.</summary>
    public int[]? EnumValues { get; private init; }

    /// <summary>An accessor for the field, or null when the inspector cannot show it.</summary>
    public static OverlayField Create(FieldInfo field)
    {
        var type = field.FieldType;
        // Expression.Assign rejects an init-only field, so this must be known before a setter is
        // built.
        var readOnly = field.IsInitOnly || field.IsLiteral || HasMarker(field, "ReadonlyFieldAttribute");
        var range = RangeOf(field);
        if (type == typeof(bool)) return new(field, OverlayFieldKind.Bool, readOnly) { GetBool = Getter<bool>(field), SetBool = readOnly ? null : Setter<bool>(field) };
        if (type == typeof(int)) return new(field, OverlayFieldKind.Int, readOnly) { GetInt = Getter<int>(field), SetInt = readOnly ? null : Setter<int>(field) };
        if (type == typeof(float)) return new(field, OverlayFieldKind.Float, readOnly) { GetFloat = Getter<float>(field), SetFloat = readOnly ? null : Setter<float>(field), Range = range };
        if (type == typeof(string)) return new(field, OverlayFieldKind.String, readOnly) { GetString = Getter<string?>(field), SetString = readOnly ? null : Setter<string>(field) };
        if (type == typeof(Vector2)) return new(field, OverlayFieldKind.Vector2, readOnly) { GetVector2 = Getter<Vector2>(field), SetVector2 = readOnly ? null : Setter<Vector2>(field) };
        if (type == typeof(Vector3)) return new(field, OverlayFieldKind.Vector3, readOnly) { GetVector3 = Getter<Vector3>(field), SetVector3 = readOnly ? null : Setter<Vector3>(field) };
        if (type == typeof(Color)) return new(field, OverlayFieldKind.Color, readOnly) { GetColor = Getter<Color>(field), SetColor = readOnly ? null : Setter<Color>(field) };
        // Other underlying types are left out because the values are unboxed and passed as int. A
        // byte enum ends up as Other: it is a value type with a single instance field.
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int))
        {
            // Enum.GetValues sorts by unsigned value, so negative members come last; the
            // inspector's next button cycles in this order.
            var values = Enum.GetValues(type).Cast<object>().Select(v => (int)v).ToArray();
            var names = new Dictionary<int, string>();
            foreach (var v in values) names.TryAdd(v, Enum.GetName(type, v) ?? v.ToString(CultureInfo.InvariantCulture));
            return new(field, OverlayFieldKind.Enum, readOnly) { GetInt = Getter<int>(field), SetInt = readOnly ? null : Setter<int>(field), EnumNames = names, EnumValues = values };
        }
        // Strings were taken above, so this catches classes, interfaces and arrays. They are shown
        // but not assigned, whatever the field itself allows.
        if (!type.IsValueType) return new(field, OverlayFieldKind.Reference, true) { GetReference = Getter<object?>(field) };
        // Private fields count too, and auto-property backing fields are kept although they are
        // compiler-generated, so a struct made of float properties still qualifies.
        var parts = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(p => !p.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || p.Name.Contains("k__BackingField")).ToArray();
        // The upper limit matches the inspector's four-float buffer, so raising it means enlarging
        // that as well. System.Numerics.Vector4 is one type that lands here.
        if (parts.Length is >= 2 and <= 4 && parts.All(p => p.FieldType == typeof(float)) && !type.IsPrimitive)
        {
            // One init-only part, such as a get-only auto-property's backing field, makes the
            // whole group read-only, since no setter could be compiled for it.
            var writable = !readOnly && !type.IsDefined(typeof(System.Runtime.CompilerServices.IsReadOnlyAttribute)) && parts.All(p => !p.IsInitOnly);
            return new(field, OverlayFieldKind.FloatGroup, !writable)
            {
                Range = range,
                PartLabels = parts.Select(p => field.Name + "." + PartName(p)).ToArray(),
                GetParts = parts.Select(p => PartGetter(field, p)).ToArray(),
                SetParts = writable ? parts.Select(p => PartSetter(field, p)).ToArray() : null,
            };
        }
        return new(field, OverlayFieldKind.Other, true);
    }

    /// <summary>
    /// Gives an auto-property's own name: in "&lt;Min&gt;k__BackingField" the '&gt;' is at index 4,
    /// so [1..4] is "Min". The &gt; 1 test leaves names starting with "&lt;&gt;" whole, as the
    /// slice would be empty.
    /// </summary>
    private static string PartName(FieldInfo part)
        => part.Name.StartsWith('<') && part.Name.IndexOf('>') > 1 ? part.Name[1..part.Name.IndexOf('>')] : part.Name;

    private static Func<object, float> PartGetter(FieldInfo field, FieldInfo part)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var body = Expression.Field(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), part);
        return Expression.Lambda<Func<object, float>>(body, target).Compile();
    }

    /// <summary>
    /// Changing the second part of (1, 2) to 5 stores (1, 5). The declaring type must be a class,
    /// since casting object to a struct would give a copy and the write would be lost.
    /// </summary>
    private static Action<object, float> PartSetter(FieldInfo field, FieldInfo part)
    {
        // Copy the struct out, set the part, store it back: the owner sees one whole assignment.
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var owner = Expression.Variable(field.DeclaringType!, "owner");
        var copy = Expression.Variable(field.FieldType, "copy");
        var body = Expression.Block([owner, copy],
            Expression.Assign(owner, Expression.Convert(target, field.DeclaringType!)),
            Expression.Assign(copy, Expression.Field(owner, field)),
            Expression.Assign(Expression.Field(copy, part), value),
            Expression.Assign(Expression.Field(owner, field), copy));
        return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
    }

    /// <summary>
    /// Compares the simple type name, so no reference to the attribute's assembly is needed; an
    /// attribute derived from it under another name does not match.
    /// </summary>
    private static bool HasMarker(FieldInfo field, string attributeName)
        => field.GetCustomAttributes(true).Any(a => a.GetType().Name == attributeName);

    /// <summary>
    /// Finds bounds by name, trying a Min property, then a Min field, then min, and likewise for
    /// the maximum. Both must be floats, otherwise the search goes on to the next attribute. A
    /// reversed pair collapses: (5, 2) becomes (5, 5), and SliderFloat ignores drags when max is
    /// not above min.
    /// </summary>
    private static (float, float)? RangeOf(FieldInfo field)
    {
        foreach (var a in field.GetCustomAttributes(true))
        {
            var t = a.GetType();
            if (t.Name is not ("FloatRangeSliderAttribute" or "RangeAttribute")) continue;
            var min = t.GetProperty("Min")?.GetValue(a) ?? t.GetField("Min")?.GetValue(a) ?? t.GetField("min")?.GetValue(a);
            var max = t.GetProperty("Max")?.GetValue(a) ?? t.GetField("Max")?.GetValue(a) ?? t.GetField("max")?.GetValue(a);
            if (min is float lo && max is float hi) return (lo, MathF.Max(lo, hi));
        }
        return null;
    }

    private static Func<object, T> Getter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        Expression body = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        // Needed when T is not the field's type: an enum read as int, or a class read as object.
        if (body.Type != typeof(T)) body = Expression.Convert(body, typeof(T));
        return Expression.Lambda<Func<object, T>>(body, target).Compile();
    }

    private static Action<object, T> Setter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        // The reverse of the getter's conversion: an int is turned back into the enum type before
        // it is stored.
        Expression converted = value.Type == field.FieldType ? value : Expression.Convert(value, field.FieldType);
        var assign = Expression.Assign(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), converted);
        return Expression.Lambda<Action<object, T>>(assign, target, value).Compile();
    }
}
