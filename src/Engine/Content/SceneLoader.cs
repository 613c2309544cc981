using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds scenes and templates from their JSON files. Every problem is collected with its file,
/// object path and field; a file with problems builds nothing that runs.
/// </summary>
public sealed class SceneLoader(AssetLibrary assets)
{
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HashSet<string> s_nodeKeys =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    private readonly List<PendingField> _pending = new();
    private SceneBuildReport _report = null!;
    private Func<string, GameObject?> _resolvePath = null!;

    /// <summary>Builds a scene file into <paramref name="scene"/>; throws <see cref="SceneLoadException"/> with every problem.</summary>
    public void LoadSceneFile(string file, Scene scene)
    {
        _report = new SceneBuildReport(file);
        var root = Parse(file);
        if (root is { } doc)
        {
            if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                _report.Problems.Add(Describe(file, null, null, null, "a scene file must be an object with an \"objects\" array"));
            }
            else
            {
                foreach (var node in objects.EnumerateArray()) BuildNode(node, null, "");
                _resolvePath = path => FindInScene(scene, path);
                ResolvePending();
                Validate();
            }
        }
        if (_report.Problems.Count > 0) throw new SceneLoadException(scene.Name, _report.Problems);
    }

    /// <summary>Builds a template file into the template store and returns its root.</summary>
    public GameObject LoadTemplateFile(string file, Scene templateStore)
    {
        _report = new SceneBuildReport(file);
        GameObject? root = null;
        var doc = Parse(file);
        using (EngineRuntime.Current.Scenes.BuildInto(templateStore))
        {
            if (doc is { } node)
            {
                if (node.ValueKind != JsonValueKind.Object)
                {
                    _report.Problems.Add(Describe(file, null, null, null, "a template file must be one object"));
                }
                else
                {
                    root = BuildNode(node, null, "");
                    if (root is not null)
                    {
                        var r = root;
                        _resolvePath = path => path.Length == 0 ? r : r.Transform.Find(path)?.GameObject;
                        ResolvePending();
                        Validate();
                    }
                }
            }
        }
        if (_report.Problems.Count > 0 || root is null)
        {
            if (root is not null) EngineObject.Destroy(root);
            throw new SceneLoadException("template:" + Path.GetFileName(file), _report.Problems);
        }
        return root;
    }

    internal static string Describe(string file, string? objectPath, string? component, string? field, string message)
    {
        var where = Path.GetFileName(file);
        if (objectPath is not null) where += $": object '{objectPath}'";
        if (component is not null) where += $", component '{component}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {message}";
    }

    private JsonElement? Parse(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), s_jsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            _report.Problems.Add(Describe(file, null, null, null, $"not valid JSON ({ex.Message})"));
        }
        catch (IOException ex)
        {
            _report.Problems.Add(Describe(file, null, null, null, $"cannot be read ({ex.Message})"));
        }
        return null;
    }

    private GameObject? BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            _report.Problems.Add(Describe(_report.File, parentPath.Length == 0 ? null : parentPath, null, null, "an object entry must be a JSON object"));
            return null;
        }
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        GameObject go;
        if (node.TryGetProperty("template", out var templateName))
        {
            var template = GetTemplate(templateName, parentPath, name);
            if (template is null) return null;
            go = EngineObject.Instantiate(template);
            if (name is not null) go.Name = name;
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            go.GetComponentsInChildren(_report.Components, includeInactive: true);
        }
        else
        {
            go = new GameObject(name ?? "GameObject");
            if (parent is not null)
            {
                go.Scene.RemoveRoot(go);
                go.Transform.SetParentForBuild(parent);
            }
        }
        var path = go.Path;
        foreach (var property in node.EnumerateObject())
        {
            if (!s_nodeKeys.Contains(property.Name))
                _report.Problems.Add(Describe(_report.File, path, null, null, $"unknown key '{property.Name}'"));
        }
        ApplyObjectSettings(node, go, path);
        if (node.TryGetProperty("components", out var components)) BuildComponents(components, go, path);
        if (node.TryGetProperty("overrides", out var overrides)) ApplyOverrides(overrides, go, path);
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                _report.Problems.Add(Describe(_report.File, path, null, null, "\"children\" must be an array"));
            else
                foreach (var child in children.EnumerateArray()) BuildNode(child, go.Transform, path);
        }
        return go;
    }

    private GameObject? GetTemplate(JsonElement templateName, string parentPath, string? name)
    {
        var where = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (templateName.ValueKind != JsonValueKind.String)
        {
            _report.Problems.Add(Describe(_report.File, where, null, null, "\"template\" must be a template name"));
            return null;
        }
        try
        {
            return assets.Templates.Get(templateName.GetString()!);
        }
        catch (SceneLoadException ex)
        {
            foreach (var p in ex.Problems) _report.Problems.Add(Describe(_report.File, where, null, null, p));
            return null;
        }
    }

    private void ApplyObjectSettings(JsonElement node, GameObject go, string path)
    {
        var t = go.Transform;
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveWithoutNotify(active.GetBoolean());
            else _report.Problems.Add(Describe(_report.File, path, null, "active", "expected true or false"));
        }
        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) go.Tag = tag.GetString()!;
            else _report.Problems.Add(Describe(_report.File, path, null, "tag", "expected a text"));
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) go.Layer = l;
            else if (layer.ValueKind == JsonValueKind.String && Layers.NameToLayer(layer.GetString()!) is var named && named >= 0) go.Layer = named;
            else _report.Problems.Add(Describe(_report.File, path, null, "layer", "expected a layer index 0..31 or a known layer name"));
        }
        if (node.TryGetProperty("position", out var position) && Read(position, typeof(Vector3), path, null, "position") is Vector3 p) t.LocalPosition = p;
        if (node.TryGetProperty("rotation", out var rotation) && Read(rotation, typeof(Quaternion), path, null, "rotation") is Quaternion q) t.LocalRotation = q;
        if (node.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number) t.LocalScale = new Vector3(scale.GetSingle());
            else if (Read(scale, typeof(Vector3), path, null, "scale") is Vector3 s) t.LocalScale = s;
        }
    }

    private void BuildComponents(JsonElement components, GameObject go, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            _report.Problems.Add(Describe(_report.File, path, null, null, "\"components\" must be an array"));
            return;
        }
        foreach (var entry in components.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                _report.Problems.Add(Describe(_report.File, path, null, null, "each component needs a \"type\""));
                continue;
            }
            var type = ComponentTypes.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                _report.Problems.Add(Describe(_report.File, path, typeName.GetString(), null, problem!));
                continue;
            }
            Component component;
            if (type == typeof(Transform))
            {
                component = go.Transform;
            }
            else
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                go.AttachComponent(component);
                _report.Components.Add(component);
            }
            QueueFields(entry, component, path, skipKeys: true);
        }
    }

    private void ApplyOverrides(JsonElement overrides, GameObject go, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            _report.Problems.Add(Describe(_report.File, path, null, null, "\"overrides\" must be an object of \"path:Component\" keys"));
            return;
        }
        foreach (var entry in overrides.EnumerateObject())
        {
            var colon = entry.Name.LastIndexOf(':');
            if (colon < 0)
            {
                _report.Problems.Add(Describe(_report.File, path, null, null, $"override key '{entry.Name}' must be \"child/path:Component\""));
                continue;
            }
            var relative = entry.Name[..colon];
            var typeName = entry.Name[(colon + 1)..];
            var target = relative.Length == 0 ? go.Transform : go.Transform.Find(relative);
            if (target is null)
            {
                _report.Problems.Add(Describe(_report.File, path, null, null, $"override target '{relative}' does not exist in the template"));
                continue;
            }
            var component = FindComponentByTypeName(target.GameObject, typeName);
            if (component is null)
            {
                _report.Problems.Add(Describe(_report.File, target.GameObject.Path, typeName, null, "override names a component the object does not have"));
                continue;
            }
            QueueFields(entry.Value, component, target.GameObject.Path, skipKeys: false);
        }
    }

    private void QueueFields(JsonElement fields, Component component, string path, bool skipKeys)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            _report.Problems.Add(Describe(_report.File, path, component.GetType().Name, null, "fields must be a JSON object"));
            return;
        }
        foreach (var property in fields.EnumerateObject())
        {
            if (skipKeys && property.Name == "type") continue;
            if (property.Name == "enabled")
            {
                if (component is Behaviour b && property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    b.SetEnabledWithoutNotify(property.Value.GetBoolean());
                else
                    _report.Problems.Add(Describe(_report.File, path, component.GetType().Name, "enabled", "only behaviours can be switched, with true or false"));
                continue;
            }
            var field = AuthoredFields.Find(component.GetType(), property.Name);
            if (field is null)
            {
                _report.Problems.Add(Describe(_report.File, path, component.GetType().Name, property.Name, "unknown field (or not authorable)"));
                continue;
            }
            _pending.Add(new PendingField(component, field, property.Value.Clone(), path));
        }
    }

    private void ResolvePending()
    {
        foreach (var p in _pending)
        {
            var value = Read(p.Value, p.Field.FieldType, p.Path, p.Component.GetType().Name, p.Field.Name);
            if (value is Invalid) continue;
            p.Field.SetValue(p.Component, value);
        }
        _pending.Clear();
    }

    private void Validate()
    {
        if (_report.Problems.Count > 0) return;
        foreach (var validator in SceneValidators.All) validator.Validate(_report);
    }

    private static GameObject? FindInScene(Scene scene, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in scene._roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    private static Component? FindComponentByTypeName(GameObject go, string typeName)
    {
        foreach (var c in go._components)
        {
            for (var t = c.GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName) return c;
            }
        }
        return null;
    }

    /// <summary>Marks a value that could not be read; the problem has been reported.</summary>
    private sealed class Invalid
    {
        public static readonly Invalid Value = new();
    }

    private object? Fail(string path, string? component, string? field, string message)
    {
        _report.Problems.Add(Describe(_report.File, path, component, field, message));
        return Invalid.Value;
    }

    private object? Read(JsonElement v, Type type, string path, string? component, string field)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : Read(v, underlying, path, component, field);
        }
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Fail(path, component, field, $"expected true or false, got {Describe(v)}");
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : Fail(path, component, field, $"expected a whole number, got {Describe(v)}");
        if (type == typeof(long))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : Fail(path, component, field, $"expected a whole number, got {Describe(v)}");
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : Fail(path, component, field, $"expected a number, got {Describe(v)}");
        if (type == typeof(double))
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : Fail(path, component, field, $"expected a number, got {Describe(v)}");
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? null : Fail(path, component, field, $"expected a text, got {Describe(v)}");
        if (type.IsEnum) return ReadEnum(v, type, path, component, field);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(v, type, path, component, field);
        if (type == typeof(Quaternion))
        {
            var euler = ReadVector(v, typeof(Vector3), path, component, field);
            return euler is Vector3 e ? Rotation.Euler(e) : euler;
        }
        if (type == typeof(Color)) return ReadColor(v, path, component, field);
        if (type == typeof(LayerMask)) return ReadLayerMask(v, path, component, field);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(v, type, path, component, field);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) return Fail(path, component, field, $"expected an array, got {Describe(v)}");
            var array = Array.CreateInstance(elementType, v.GetArrayLength());
            var index = 0;
            var ok = true;
            foreach (var item in v.EnumerateArray())
            {
                var value = Read(item, elementType, path, component, $"{field}[{index}]");
                if (value is Invalid) ok = false;
                else array.SetValue(value, index);
                index++;
            }
            return ok ? array : Invalid.Value;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) return Fail(path, component, field, $"expected an array, got {Describe(v)}");
            var list = (IList)Activator.CreateInstance(type)!;
            var index = 0;
            var ok = true;
            foreach (var item in v.EnumerateArray())
            {
                var value = Read(item, elementType, path, component, $"{field}[{index}]");
                if (value is Invalid) ok = false;
                else list.Add(value);
                index++;
            }
            return ok ? list : Invalid.Value;
        }
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
            return ReadRecord(v, type, path, component, field);
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        return Fail(path, component, field, $"values of type {type.Name} cannot be authored here (got {Describe(v)})");
    }

    private object? ReadRecord(JsonElement v, Type type, string path, string? component, string field)
    {
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        var ok = true;
        foreach (var property in v.EnumerateObject())
        {
            var f = AuthoredFields.Find(type, property.Name);
            if (f is null)
            {
                Fail(path, component, $"{field}.{property.Name}", $"unknown field of {type.Name}");
                ok = false;
                continue;
            }
            var value = Read(property.Value, f.FieldType, path, component, $"{field}.{property.Name}");
            if (value is Invalid) ok = false;
            else f.SetValue(record, value);
        }
        return ok ? record : Invalid.Value;
    }

    private object? ReadEnum(JsonElement v, Type type, string path, string? component, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var parsed)
            && (Enum.IsDefined(type, parsed!) || type.IsDefined(typeof(FlagsAttribute), false)))
            return parsed;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return Enum.ToObject(type, n);
        return Fail(path, component, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(v)}");
    }

    private object? ReadVector(JsonElement v, Type type, string path, string? component, string field)
    {
        var size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != size || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            return Fail(path, component, field, $"expected an array of {size} numbers, got {Describe(v)}");
        var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
    }

    private object? ReadColor(JsonElement v, string path, string? component, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex)) return hex;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        return Fail(path, component, field, $"expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)], got {Describe(v)}");
    }

    private object? ReadLayerMask(JsonElement v, string path, string? component, string field)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var bits)) return new LayerMask(bits);
        if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
        {
            var names = v.EnumerateArray().Select(e => e.GetString()!).ToArray();
            var unknown = names.FirstOrDefault(n => Layers.NameToLayer(n) < 0);
            if (unknown is null) return LayerMask.GetMask(names);
            return Fail(path, component, field, $"unknown layer '{unknown}'");
        }
        return Fail(path, component, field, $"expected a layer mask as a number or a list of layer names, got {Describe(v)}");
    }

    private object? ReadReference(JsonElement v, Type type, string path, string? component, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String)
            return Fail(path, component, field, $"expected a reference (\"@path\", \"@path:Component\" or \"template:Name\"), got {Describe(v)}");
        var text = v.GetString()!;
        GameObject? target;
        string? componentName = null;
        if (text.StartsWith("template:", StringComparison.Ordinal))
        {
            var name = text["template:".Length..];
            try
            {
                target = assets.Templates.Get(name);
            }
            catch (SceneLoadException ex)
            {
                return Fail(path, component, field, $"template '{name}' cannot be used: {string.Join("; ", ex.Problems)}");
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
            target = _resolvePath(reference);
            if (target is null) return Fail(path, component, field, $"unresolved reference '{text}': no object at that path");
        }
        else
        {
            return Fail(path, component, field, $"expected a reference (\"@path\", \"@path:Component\" or \"template:Name\"), got \"{text}\"");
        }

        if (type == typeof(GameObject) || type == typeof(EngineObject))
        {
            if (componentName is null) return target;
        }
        Component? found = componentName is not null ? FindComponentByTypeName(target, componentName) : target.GetComponent(type);
        if (found is null)
            return Fail(path, component, field, $"unresolved reference '{text}': '{target.Path}' has no {componentName ?? type.Name}");
        if (type == typeof(GameObject)) return found.GameObject;
        if (!type.IsInstanceOfType(found))
            return Fail(path, component, field, $"reference '{text}' is a {found.GetType().Name}, but the field needs a {type.Name}");
        return found;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"text \"{v.GetString()}\"",
        JsonValueKind.Number => $"number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    private sealed record PendingField(Component Component, FieldInfo Field, JsonElement Value, string Path);
}
