/*
 * Turns one JSON element into a boxed .NET value, picking the rule by the wanted type in a fixed
 * order of tests. Arrays, lists and records go back through the same entry for their elements and
 * fields, and the location grows on the way down, so a problem deep inside is reported at its own
 * place. A failure is reported where it is found and travels up as false with a null value,
 * without being reported again. References leave the JSON: object paths go to the resolver passed
 * in, and template names go to the template library, which may load a file at that moment.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads one authored JSON value into the type of the field it is for: numbers, texts, enums,
/// vectors, rotations, colours, layer masks, references to objects, components and templates,
/// arrays, lists and records. A value that cannot be read is reported at its place and gives false.
/// </summary>
public sealed class SceneValueReader(SceneBuildReport report, TemplateLibrary templates, Func<string, GameObject?> resolvePath)
{
    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; false (problem reported at <paramref name="at"/>) when it is not one.</summary>
    public bool TryRead(JsonElement json, Type type, SceneLocation at, out object? value)
    {
        // Unwrapped first, since the tests below compare exact types and int? would match none of
        // them. For int?, null gives null and 5 gives a boxed int, which reflection can store in
        // the nullable field.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (json.ValueKind == JsonValueKind.Null) return Done(null, out value);
            return TryRead(json, underlying, at, out value);
        }
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Done(json.GetBoolean(), out value) : Fail(at, $"expected true or false, got {Describe(json)}", out value);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 3000000000, so both end in the same message.
        if (type == typeof(int))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? Done(i, out value) : Fail(at, $"expected a whole number, got {Describe(json)}", out value);
        if (type == typeof(long))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? Done(l, out value) : Fail(at, $"expected a whole number, got {Describe(json)}", out value);
        // TryReadFloat has already reported the problem, so the silent Fail is used here; the
        // other overload would report it twice.
        if (type == typeof(float))
            return TryReadFloat(json, at, out var f) ? Done(f, out value) : Fail(out value);
        if (type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) return Fail(at, $"expected a number, got {Describe(json)}", out value);
            // A number such as 1e400 parses to infinity instead of failing, hence the separate
            // finite test.
            return json.TryGetDouble(out var d) && double.IsFinite(d) ? Done(d, out value) : Fail(at, $"the number {json.GetRawText()} is too large to be used", out value);
        }
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) return Done(json.GetString(), out value);
            if (json.ValueKind == JsonValueKind.Null) return Done(null, out value);
            return Fail(at, $"expected a text, got {Describe(json)}", out value);
        }
        if (type.IsEnum) return TryReadEnum(json, type, at, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return TryReadVector(json, type, at, out value);
        // Rotations are authored as three Euler angles, not as four quaternion components, so an
        // array of four numbers is refused with the Vector3 message.
        if (type == typeof(Quaternion))
        {
            if (!TryReadVector(json, typeof(Vector3), at, out var euler)) return Fail(out value);
            return Done(Rotation.Euler((Vector3)euler!), out value);
        }
        if (type == typeof(Color)) return TryReadColor(json, at, out value);
        if (type == typeof(LayerMask)) return TryReadLayerMask(json, at, out value);
        // Must stay ahead of the record branch: otherwise a JSON object given for a component
        // field could construct a new instance instead of being refused as a bad reference.
        if (typeof(EngineObject).IsAssignableFrom(type)) return TryReadReference(json, type, at, out value);
        if (type.IsArray) return TryReadArray(json, type.GetElementType()!, at, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TryReadList(json, type, at, out value);
        // Non-public parameterless constructors count too, matching the nonPublic flag with which
        // TryReadRecord creates the instance.
        if (json.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
            return TryReadRecord(json, type, at, out value);
        // Reached by null only for reference types not handled above. Arrays and lists return
        // earlier, so null for them is a reported problem.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return Done(null, out value);
        return Fail(at, $"values of type {type.Name} cannot be authored here (got {Describe(json)})", out value);
    }

    /// <summary>The first component of <paramref name="go"/> whose type, or a base type, has that simple, full or former full name.</summary>
    public static Component? FindComponentByTypeName(GameObject go, string typeName)
    {
        // Component order decides before closeness of type: a component deriving from the named
        // type wins over a later one of exactly that type.
        foreach (var c in go._components)
        {
            // The walk up the base types stops before EngineObject, so that name does not match
            // every component.
            for (var t = c.GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName || ComponentRegistry.FormerFullName(t) == typeName) return c;
            }
        }
        return null;
    }

    /// <summary>How a value is named in a problem: its kind, and the value when it is short.</summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"text \"{json.GetString()}\"",
        JsonValueKind.Number => $"number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Sets the out value and returns true in one expression, so a branch can end in a single
    /// return. Null can be a successful result, so callers must go by the bool, not by the value.
    /// </summary>
    private static bool Done(object? read, out object? value)
    {
        value = read;
        return true;
    }

    /// <summary>
    /// For failures that a nested read has already reported.
    /// </summary>
    private static bool Fail(out object? value)
    {
        value = null;
        return false;
    }

    private bool Fail(SceneLocation at, string message, out object? value)
    {
        report.Report(at, message);
        return Fail(out value);
    }

    private bool TryReadArray(JsonElement json, Type elementType, SceneLocation at, out object? value)
    {
        if (json.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Describe(json)}", out value);
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        // Reading goes on after a bad element so that one pass reports them all: [1, "a", 2, "b"]
        // as int[] reports elements 1 and 3, then the whole array is dropped.
        var ok = true;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, elementType, at.Element(index), out var element)) array.SetValue(element, index);
            else ok = false;
            index++;
        }
        return ok ? Done(array, out value) : Fail(out value);
    }

    private bool TryReadList(JsonElement json, Type listType, SceneLocation at, out object? value)
    {
        if (json.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Describe(json)}", out value);
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var ok = true;
        // Counts JSON items, not list entries, because failed items are not added: with ["a", 2,
        // "b"] as a list of int, the last problem belongs to element 2, while list.Count would say
        // 1.
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, elementType, at.Element(index), out var element)) list.Add(element);
            else ok = false;
            index++;
        }
        return ok ? Done(list, out value) : Fail(out value);
    }

    private bool TryReadRecord(JsonElement json, Type type, SceneLocation at, out object? value)
    {
        // Held as object, so a struct stays in one box and each SetValue changes that box, not a
        // copy. Fields the JSON leaves out keep what construction gave them.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        var ok = true;
        foreach (var property in json.EnumerateObject())
        {
            var member = at.Member(property.Name);
            var field = AuthoredFields.Find(type, property.Name);
            // An unknown key fails the record, so a misspelt field name can't pass unnoticed and
            // leave the default in place. The remaining keys are still read for their own
            // problems.
            if (field is null)
            {
                report.Report(member, $"unknown field of {type.Name}");
                ok = false;
            }
            else if (TryRead(property.Value, field.FieldType, member, out var read))
            {
                field.SetValue(record, read);
            }
            else
            {
                ok = false;
            }
        }
        return ok ? Done(record, out value) : Fail(out value);
    }

    private bool TryReadEnum(JsonElement json, Type type, SceneLocation at, out object? value)
    {
        // Enum.TryParse also accepts numeric text and comma-separated names, so "99" would parse
        // for any int-based enum; IsKnownValue then decides whether the result is allowed. Names
        // must match in case.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var parsed)
            && IsKnownValue(type, parsed!))
            return Done(parsed, out value);
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n) && IsKnownValue(type, Enum.ToObject(type, n)))
            return Done(Enum.ToObject(type, n), out value);
        return Fail(at, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(json)}", out value);
    }

    // A number names a value of the enum, or for flags only bits the enum defines.
    private static bool IsKnownValue(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // With flags 1, 2 and 4 the known bits are 7: 5 leaves nothing outside them and passes, 8
        // leaves 8 and is refused. Zero passes for a flags enum even without a member for it.
        long known = 0;
        foreach (var defined in Enum.GetValues(type)) known |= Convert.ToInt64(defined, System.Globalization.CultureInfo.InvariantCulture);
        return (Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) & ~known) == 0;
    }

    // Numbers beyond float range read as infinity, which would poison every transform and body they reach.
    private bool TryReadFloat(JsonElement json, SceneLocation at, out float number)
    {
        number = 0f;
        if (json.ValueKind != JsonValueKind.Number) return Fail(at, $"expected a number, got {Describe(json)}", out _);
        number = json.GetSingle();
        return float.IsFinite(number) || Fail(at, $"the number {json.GetRawText()} is too large to be used", out _);
    }

    private bool TryReadVector(JsonElement json, Type type, SceneLocation at, out object? value)
    {
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // The order matters: GetArrayLength throws on a non-array, and GetSingle below relies on
        // each element being a number. A bad element is reported at the vector's field, not at its
        // index.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != size || json.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            return Fail(at, $"expected an array of {size} numbers, got {Describe(json)}", out value);
        var c = json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (c.Any(x => !float.IsFinite(x))) return Fail(at, $"the numbers {json.GetRawText()} are too large to be used", out value);
        // Typed as object because the three vector types share no common type the switch could
        // infer.
        object vector = size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
        return Done(vector, out value);
    }

    private bool TryReadColor(JsonElement json, SceneLocation at, out object? value)
    {
        // Text that is not a valid hex colour falls through to the general message at the end.
        if (json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString()!, out var hex)) return Done(hex, out value);
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4 && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var c = json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (c.Any(x => !float.IsFinite(x))) return Fail(at, $"the numbers {json.GetRawText()} are too large to be used", out value);
            // Three numbers give an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1). Components
            // are checked for being finite only, not for a range.
            return Done(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f), out value);
        }
        return Fail(at, $"expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)], got {Describe(json)}", out value);
    }

    private bool TryReadLayerMask(JsonElement json, SceneLocation at, out object? value)
    {
        // The number is taken as raw bits, not as a layer index: 5 sets bits 0 and 2.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var bits)) return Done(new LayerMask(bits), out value);
        if (json.ValueKind == JsonValueKind.Array && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
        {
            var names = json.EnumerateArray().Select(e => e.GetString()!).ToArray();
            // Null means each name was found, as the elements are known to be strings. Only the
            // first unknown name is reported.
            var unknown = names.FirstOrDefault(n => Layers.NameToLayer(n) < 0);
            if (unknown is null) return Done(LayerMask.GetMask(names), out value);
            return Fail(at, $"unknown layer '{unknown}'", out value);
        }
        return Fail(at, $"expected a layer mask as a number or a list of layer names, got {Describe(json)}", out value);
    }

    private bool TryReadReference(JsonElement json, Type type, SceneLocation at, out object? value)
    {
        const string expected = "expected a reference (\"@path\", \"@path:Component\" or \"template:Name\")";
        if (json.ValueKind == JsonValueKind.Null) return Done(null, out value);
        if (json.ValueKind != JsonValueKind.String) return Fail(at, $"{expected}, got {Describe(json)}", out value);
        var text = json.GetString()!;
        GameObject? target;
        string? componentName = null;
        if (text.StartsWith("template:", StringComparison.Ordinal))
        {
            var name = text["template:".Length..];
            try
            {
                // Builds the template now if no living one is stored. A template that is still
                // loading and is named again inside itself throws here too, and so becomes a
                // problem at this field.
                target = templates.Get(name);
            }
            catch (SceneLoadException ex)
            {
                return Fail(at, $"template '{name}' cannot be used: {string.Join("; ", ex.Problems)}", out value);
            }
        }
        else if (text.StartsWith('@'))
        {
            var reference = text[1..];
            var colon = reference.LastIndexOf(':');
            if (colon >= 0)
            {
                componentName = reference[(colon + 1)..];
                reference = reference[..colon];
            }
            target = resolvePath(reference);
            if (target is null) return Fail(at, $"unresolved reference '{text}': no object at that path", out value);
        }
        else
        {
            return Fail(at, $"{expected}, got \"{text}\"", out value);
        }

        // Without a component name, these two field types take the object itself; other types are
        // looked up on it by the field's type.
        if ((type == typeof(GameObject) || type == typeof(EngineObject)) && componentName is null) return Done(target, out value);
        var found = componentName is not null ? FindComponentByTypeName(target, componentName) : target.GetComponent(type);
        if (found is null)
            return Fail(at, $"unresolved reference '{text}': '{target.Path}' has no {componentName ?? type.Name}", out value);
        if (type == typeof(GameObject)) return Done(found.GameObject, out value);
        // A component found by name need not fit the field, and storing it there by reflection
        // would throw, so the mismatch is reported here.
        if (!type.IsInstanceOfType(found))
            return Fail(at, $"reference '{text}' is a {found.GetType().Name}, but the field needs a {type.Name}", out value);
        return Done(found, out value);
    }
}
