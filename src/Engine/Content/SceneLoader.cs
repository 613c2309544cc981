/*
 * Turns a JSON scene or template file into live objects, in two phases. Begin sets up a fresh
 * report and value reader, Parse gets the JSON, and BuildNode walks the object tree depth first,
 * creating objects and components but only queueing component field values in a shared pending
 * list. Once the whole tree exists, ResolvePending reads and sets those fields, so a field can
 * refer to an object that appears later in the file, and RunPasses runs the registered passes.
 * Problems go into the shared report instead of stopping the walk, and the two public load methods
 * throw at the end if it holds any. The report, reader, pending list and path resolver belong to
 * the current load, so one loader handles one file at a time.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds scenes and templates from their JSON files. Every problem is collected with its file,
/// object path and field; a file with problems builds nothing that runs.
/// </summary>
public sealed class SceneLoader
{
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // The last of two equal keys would silently win ("objects" twice gives an empty scene).
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Set to throw on bad bytes, because the default decoder would quietly put replacement
    /// characters in their place and TryParse would have nothing to catch.
    /// </summary>
    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The keys BuildNode accepts on an object entry, matched by exact case; a key handled anywhere
    /// in the node methods must also be listed here, or files using it are refused as having an
    /// unknown key.
    /// </summary>
    private static readonly HashSet<string> s_nodeKeys =
        ["name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    private readonly AssetLibrary _assets;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Field values waiting for the whole tree, kept in file order; ResolvePending applies them in
    /// that order, so a later entry for the same field wins.
    /// </summary>
    private readonly List<PendingField> _pending = new();
    /// <summary>
    /// Null until Begin runs, as is the reader, so the private build methods may only be called
    /// after it.
    /// </summary>
    private SceneBuildReport _report = null!;
    private SceneValueReader _reader = null!;
    /// <summary>
    /// Turns an object path from the file into an object; each load replaces it once its tree is
    /// built, just before ResolvePending needs it.
    /// </summary>
    private Func<string, GameObject?> _resolvePath = _ => null;

    /// <summary>A loader for files of <paramref name="assets"/>, building the component types <paramref name="registry"/> knows.</summary>
    public SceneLoader(AssetLibrary assets, ComponentRegistry registry)
    {
        _assets = assets;
        _registry = registry;
    }

    /// <summary>Builds a scene file into <paramref name="scene"/>; throws <see cref="SceneLoadException"/> with every problem.</summary>
    public void LoadSceneFile(string file, Scene scene)
    {
        Begin(file);
        var root = Parse(file);
        // A null root means Parse has already reported why, so control falls through to the throw
        // below.
        if (root is { } doc)
        {
            if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                _report.Report(new SceneLocation(null), "a scene file must be an object with an \"objects\" array");
            }
            else
            {
                // BuildNode is given no scene, so it is not this method that picks where the new
                // objects land; the scene parameter serves the path lookup below and the name in
                // the exception.
                foreach (var node in objects.EnumerateArray()) BuildNode(node, null, "");
                _resolvePath = path => FindInScene(scene, path);
                ResolvePending();
                RunPasses();
            }
        }
        if (_report.Problems.Count > 0) throw new SceneLoadException(scene.Name, _report.Problems);
    }

    /// <summary>Builds a template file into the template store and returns its root.</summary>
    public GameObject LoadTemplateFile(string file, Scene templateStore)
    {
        Begin(file);
        GameObject? root = null;
        var doc = Parse(file);
        // New objects and template copies name no scene when they are created, so this scope
        // directs them into the template store, and it must enclose the whole build.
        using (EngineRuntime.Current.Scenes.BuildInto(templateStore))
        {
            if (doc is { } node)
            {
                if (node.ValueKind != JsonValueKind.Object)
                {
                    _report.Report(new SceneLocation(null), "a template file must be one object");
                }
                else
                {
                    root = BuildNode(node, null, "");
                    if (root is not null)
                    {
                        var r = root;
                        // Paths in a template are relative to its root and leave out the root's
                        // name: "" is the root itself and "Body/Arm" starts at its child "Body".
                        // In a scene file the first part names a root object instead.
                        _resolvePath = path => path.Length == 0 ? r : r.Transform.Find(path)?.GameObject;
                        ResolvePending();
                        RunPasses();
                    }
                }
            }
        }
        // A missing root counts as failure even without a reported problem, so callers get a
        // usable root or an exception. A partly built root is destroyed first, so the failed
        // template is not left in the store.
        if (_report.Problems.Count > 0 || root is null)
        {
            if (root is not null) EngineObject.Destroy(root);
            throw new SceneLoadException("template:" + Path.GetFileName(file), _report.Problems);
        }
        return root;
    }

    private void Begin(string file)
    {
        _report = new SceneBuildReport(file);
        // The lambda reads the resolver field at the time of each call; passing the delegate
        // itself would tie the reader to the one held now, before this file's objects exist.
        _reader = new SceneValueReader(_report, _assets.Templates, path => _resolvePath(path));
    }


    private JsonElement? Parse(string file)
    {
        // A prefetched file went through the same TryParse, so both routes accept the same JSON;
        // taking it also removes it, and a second load of the file reads the disk.
        if (_assets.Prefetched.TryTake(file, out var prefetched)) return prefetched;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _report.Report(new SceneLocation(null), $"cannot be read ({ex.Message.TrimEnd('.')})");
            return null;
        }
        if (TryParse(bytes, out var root, out var problem)) return root;
        _report.Report(new SceneLocation(null), problem!);
        return null;
    }

    /// <summary>A scene or template file's bytes as JSON (a leading byte-order mark skipped), or what is wrong with them.</summary>
    internal static bool TryParse(byte[] bytes, out JsonElement root, out string? problem)
    {
        // Uses no loader state, so PrefetchedFiles can call it without a loader, on a worker too.
        root = default;
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            // Only the check matters here, the count is dropped. The JSON parser can let broken
            // bytes inside a string pass until the string is read, where they would surface as a
            // different exception far from this handler.
            s_strictUtf8.GetCharCount(text.Span);
        }
        catch (System.Text.DecoderFallbackException ex)
        {
            // The decoder counts from after the byte-order mark, so its length is added back:
            // index 10 in a file with the 3-byte mark is reported as byte 13 of the file.
            problem = $"not valid UTF-8 (a broken byte sequence at byte {ex.Index + (bytes.Length - text.Length)})";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, s_jsonOptions);
            // The clone owns its data, so the element stays readable after the document is
            // disposed on leaving this block.
            root = doc.RootElement.Clone();
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Builds one entry and then its children, returning null when the entry is not an object or
    /// its template cannot be had; in that case its children are not visited, so their problems are
    /// not reported in this run.
    /// </summary>
    private GameObject? BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            _report.Report(new SceneLocation(parentPath.Length == 0 ? null : parentPath), "an object entry must be a JSON object");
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
            // Keeps the local pose the template was authored with, now relative to the parent; the
            // entry's own position, rotation and scale replace it further down.
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            // The copy's components were not created by BuildComponents, so they are added to the
            // report here, inactive ones included, for the passes to see.
            go.GetComponentsInChildren(_report.Components, includeInactive: true);
        }
        else
        {
            go = new GameObject(name ?? "GameObject");
            if (parent is not null)
            {
                // A new object starts among its scene's roots, so it is taken off that list before
                // it gets a parent; otherwise it would be listed as a root and be a child as well.
                go.Scene.RemoveRoot(go);
                go.Transform.SetParentForBuild(parent);
            }
        }
        // Read only after naming and parenting, since problems are reported under this full path.
        var path = go.Path;
        foreach (var property in node.EnumerateObject())
        {
            if (!s_nodeKeys.Contains(property.Name))
                _report.Report(new SceneLocation(path), $"unknown key '{property.Name}'");
        }
        ApplyObjectSettings(node, go, path);
        if (node.TryGetProperty("components", out var components)) BuildComponents(components, go, path);
        // Runs after the components and before the children. An override's fields are therefore
        // queued behind the entry's own and win over them, and its path cannot reach children that
        // this same entry adds.
        if (node.TryGetProperty("overrides", out var overrides)) ApplyOverrides(overrides, go, path);
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                _report.Report(new SceneLocation(path), "\"children\" must be an array");
            else
                foreach (var child in children.EnumerateArray()) BuildNode(child, go.Transform, path);
        }
        return go;
    }

    private GameObject? GetTemplate(JsonElement templateName, string parentPath, string? name)
    {
        // The copy does not exist yet, so its path is put together by hand: parent "World" and
        // name "Coin" give "World/Coin".
        var where = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (templateName.ValueKind != JsonValueKind.String)
        {
            _report.Report(new SceneLocation(where), "\"template\" must be a template name");
            return null;
        }
        try
        {
            return _assets.Templates.Get(templateName.GetString()!);
        }
        catch (SceneLoadException ex)
        {
            // The template's own problems are repeated at the entry that asked for it, so one
            // exception lists them along with the rest of this file's.
            foreach (var p in ex.Problems) _report.Report(new SceneLocation(where), p);
            return null;
        }
    }

    private void ApplyObjectSettings(JsonElement node, GameObject go, string path)
    {
        // These settings are applied at once rather than queued, as none of them refers to another
        // object.
        var t = go.Transform;
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveWithoutNotify(active.GetBoolean());
            else _report.Report(new SceneLocation(path, null, "active"), "expected true or false");
        }
        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) go.Tag = tag.GetString()!;
            else _report.Report(new SceneLocation(path, null, "tag"), "expected a text");
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            // A number must be a whole one from 0 to 31, so 32 and 1.5 both fall through to the
            // report, as does a name whose lookup gives a negative index.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) go.Layer = l;
            else if (layer.ValueKind == JsonValueKind.String && Layers.NameToLayer(layer.GetString()!) is var named && named >= 0) go.Layer = named;
            else _report.Report(new SceneLocation(path, null, "layer"), "expected a layer index 0..31 or a known layer name");
        }
        if (node.TryGetProperty("position", out var position) && _reader.TryRead(position, typeof(Vector3), new SceneLocation(path, null, "position"), out var p)) t.LocalPosition = (Vector3)p!;
        if (node.TryGetProperty("rotation", out var rotation) && _reader.TryRead(rotation, typeof(Quaternion), new SceneLocation(path, null, "rotation"), out var q)) t.LocalRotation = (Quaternion)q!;
        if (node.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                // A single number scales all three axes alike: 2 becomes (2, 2, 2).
                if (_reader.TryRead(scale, typeof(float), new SceneLocation(path, null, "scale"), out var uniform)) t.LocalScale = new Vector3((float)uniform!);
            }
            else if (_reader.TryRead(scale, typeof(Vector3), new SceneLocation(path, null, "scale"), out var s)) t.LocalScale = (Vector3)s!;
        }
    }

    private void BuildComponents(JsonElement components, GameObject go, string path)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            _report.Report(new SceneLocation(path), "\"components\" must be an array");
            return;
        }
        foreach (var entry in components.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                _report.Report(new SceneLocation(path), "each component needs a \"type\"");
                // A bad entry is skipped, not the whole list, so one run reports the problems of
                // the entries after it too.
                continue;
            }
            var type = _registry.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                _report.Report(new SceneLocation(path, typeName.GetString(), null), problem!);
                continue;
            }
            Component component;
            if (type == typeof(Transform))
            {
                // Every object already has its transform, so an entry of this type sets fields on
                // that one instead of attaching a second; it is not added to the report's
                // components.
                component = go.Transform;
            }
            else
            {
                // Non-public parameterless constructors are accepted, so a component type need not
                // expose one to be named in a file.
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
            _report.Report(new SceneLocation(path), "\"overrides\" must be an object of \"path:Component\" keys");
            return;
        }
        foreach (var entry in overrides.EnumerateObject())
        {
            // Splits at the last colon, so an object name may contain one: "A:B:Health" targets
            // "A:B" and its Health component. With nothing before the colon, as in ":Health", the
            // target is the object itself.
            var colon = entry.Name.LastIndexOf(':');
            if (colon < 0)
            {
                _report.Report(new SceneLocation(path), $"override key '{entry.Name}' must be \"child/path:Component\"");
                continue;
            }
            var relative = entry.Name[..colon];
            var typeName = entry.Name[(colon + 1)..];
            var target = relative.Length == 0 ? go.Transform : go.Transform.Find(relative);
            if (target is null)
            {
                _report.Report(new SceneLocation(path), $"override target '{relative}' does not exist in the template");
                continue;
            }
            var component = SceneValueReader.FindComponentByTypeName(target.GameObject, typeName);
            if (component is null)
            {
                _report.Report(new SceneLocation(target.GameObject.Path, typeName, null), "override names a component the object does not have");
                continue;
            }
            QueueFields(entry.Value, component, target.GameObject.Path, skipKeys: false);
        }
    }

    /// <summary>
    /// Checks each field name now but leaves its value for ResolvePending. With skipKeys, "type" is
    /// passed over because it names the component in a components entry; in an override it is
    /// looked up like any other field.
    /// </summary>
    private void QueueFields(JsonElement fields, Component component, string path, bool skipKeys)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            _report.Report(new SceneLocation(path, component.GetType().Name, null), "fields must be a JSON object");
            return;
        }
        foreach (var property in fields.EnumerateObject())
        {
            if (skipKeys && property.Name == "type") continue;
            // Handled before the field lookup and applied at once; a component that is not a
            // Behaviour has nothing to switch, so the key is reported there.
            if (property.Name == "enabled")
            {
                if (component is Behaviour b && property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    b.SetEnabledWithoutNotify(property.Value.GetBoolean());
                else
                    _report.Report(new SceneLocation(path, component.GetType().Name, "enabled"), "only behaviours can be switched, with true or false");
                continue;
            }
            var field = AuthoredFields.Find(component.GetType(), property.Name);
            if (field is null)
            {
                _report.Report(new SceneLocation(path, component.GetType().Name, property.Name), "unknown field (or not authorable)");
                continue;
            }
            _pending.Add(new PendingField(component, field, property.Value.Clone(), path));
        }
    }

    private void ResolvePending()
    {
        foreach (var p in _pending)
        {
            // A value that cannot be read is reported by the reader and leaves the field as the
            // constructor set it; the loop goes on so that the other bad values are found as well.
            if (_reader.TryRead(p.Value, p.Field.FieldType, new SceneLocation(p.Path, p.Component.GetType().Name, p.Field.Name), out var value))
                p.Field.SetValue(p.Component, value);
        }
        _pending.Clear();
    }

    private void RunPasses()
    {
        // Passes expect a completely built file, so they are skipped once anything has failed.
        // Problems they add themselves do not stop the later passes, and the load methods check
        // the report again afterwards.
        if (_report.Problems.Count > 0) return;
        foreach (var pass in _registry.Passes) pass.Run(_report);
    }

    /// <summary>
    /// Splits off the first part as the root's name: "World/Door/Handle" looks for "Door/Handle"
    /// under a root called "World". When several roots share the name, a bare name gives the first,
    /// while a longer path goes on to the next such root until one has the child. Null means no
    /// match.
    /// </summary>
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

    private sealed record PendingField(Component Component, FieldInfo Field, JsonElement Value, string Path);
}
