/*
 * Draws the selected object's editable view each frame and writes edits straight back to the live
 * object. Show gathers the components and an OverlayTypeInfo for each once per selection; Draw
 * then walks those lists through DrawTransform, DrawComponent and DrawField. Editable values
 * follow one pattern: read into a local, pass it to a widget by reference, and store it only when
 * the widget reports a change. Widget ids must stay steady between frames, because OverlayGui ties
 * presses and keyboard focus to them.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Overlay;

/// <summary>
/// The overlay's inspector: the selected object's name, active flag and pose, then each component with
/// its authored and public fields (editable where the type allows) and its operations as buttons.
/// The component and field lists are made when an object is selected; drawing them uses compiled accessors.
/// </summary>
public sealed class InspectorPanel(DevOverlay overlay)
{
    /// <summary>
    /// Runs parallel to _infos: entry i of both lists belongs to the same component, so they are
    /// cleared and filled together.
    /// </summary>
    private readonly List<Component> _components = new();
    private readonly List<OverlayTypeInfo> _infos = new();
    /// <summary>
    /// Working copy of the name for the text field. Apart from edits made there, only Show
    /// refreshes it, so a rename made elsewhere appears after the next selection.
    /// </summary>
    private string _name = "";

    public OverlayWindow Window { get; } = new("Inspector", new Rect(600, 150, 320, 400));

    public GameObject? Target { get; private set; }

    /// <summary>The components shown, in the object's order.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows an object (null clears); lists its components and their fields once.</summary>
    public void Show(GameObject? target)
    {
        // Stored before the alive check, so Draw can still tell a destroyed object from no
        // selection.
        Target = target;
        _components.Clear();
        _infos.Clear();
        Window.Scroll = 0f;
        if (target is null || !target.IsAlive()) return;
        _name = target.Name;
        target.GetComponents(_components);
        foreach (var c in _components) _infos.Add(OverlayTypeInfo.Of(c.GetType()));
    }

    /// <summary>Lays out the panel's window for this frame.</summary>
    public void Draw(OverlayGui gui)
    {
        gui.Begin(Window);
        var target = Target;
        if (target is null || !target.IsAlive())
        {
            gui.Label(target is null ? "Select an object in the scene tree." : "The selected object was destroyed.", gui.Style.DimText);
            gui.End();
            return;
        }
        // A component added since the selection shows up on the next pick; a destroyed one is skipped.
        if (gui.TextField("name", 11, ref _name)) target.Name = _name;
        var active = target.ActiveSelf;
        if (gui.Checkbox("active", 12, ref active)) target.SetActive(active);
        DrawTransform(gui, target.Transform);
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            // Transform has its own section above. Skipped entries still use up their index, so
            // the ids of later components don't shift when one is destroyed.
            if (!component.IsAlive() || component is Transform) continue;
            // Ids come in blocks of 1000: the second component (i = 1) gets 2000, its third field
            // 2017 and its first button 2900. The first block starts at 1000, clear of the fixed
            // ids 11 to 23.
            DrawComponent(gui, component, _infos[i], 1000 * (i + 1));
        }
        gui.End();
    }

    /// <summary>
    /// Edits the local pose. FloatsField replaces only the committed cell in the span, so the other
    /// two axes are written back at full precision, not as the rounded text on screen.
    /// </summary>
    private static void DrawTransform(OverlayGui gui, Transform t)
    {
        gui.Separator();
        gui.Label("Transform", gui.Style.Accent);
        Span<float> v = stackalloc float[3];
        Set(v, t.LocalPosition);
        if (gui.FloatsField("position", 21, v)) t.LocalPosition = new Vector3(v[0], v[1], v[2]);
        Set(v, t.LocalEulerAngles);
        if (gui.FloatsField("rotation", 22, v)) t.LocalEulerAngles = new Vector3(v[0], v[1], v[2]);
        Set(v, t.LocalScale);
        if (gui.FloatsField("scale", 23, v)) t.LocalScale = new Vector3(v[0], v[1], v[2]);
    }

    private void DrawComponent(OverlayGui gui, Component component, OverlayTypeInfo info, int idBase)
    {
        gui.Separator();
        if (component is Behaviour behaviour)
        {
            var enabled = behaviour.Enabled;
            if (gui.Checkbox(info.Name, idBase, ref enabled)) behaviour.Enabled = enabled;
        }
        else
        {
            gui.Label(info.Name, gui.Style.Accent);
        }
        var fields = info.Fields;
        // Eight ids per field leave room for a float group's sliders (id to id + 3) and for the
        // extra button at id + 1.
        for (var f = 0; f < fields.Count; f++) DrawField(gui, component, fields[f], idBase + 1 + f * 8);
        var methods = info.Methods;
        for (var m = 0; m < methods.Count; m++)
        {
            if (gui.Button(methods[m].Label, idBase + 900 + m))
            {
                // A throwing operation is logged rather than let out, so the remaining widgets are
                // laid out and Draw still reaches gui.End. The inner message is preferred because
                // a reflective call wraps the real exception.
                try
                {
                    methods[m].Invoke(component);
                }
                catch (Exception e)
                {
                    Log.Error($"{info.Name}.{methods[m].Method.Name} failed: {e.InnerException?.Message ?? e.Message}", component);
                }
            }
        }
    }

    /// <summary>
    /// Shows one field by its kind. OverlayField.Create sets the getter for that kind, but the
    /// setter is null on a read-only field, so each case must settle IsReadOnly before it writes.
    /// </summary>
    private void DrawField(OverlayGui gui, Component c, OverlayField field, int id)
    {
        Span<char> buffer = stackalloc char[48];
        Span<float> v = stackalloc float[4];
        switch (field.Kind)
        {
            case OverlayFieldKind.Bool:
                var b = field.GetBool!(c);
                if (field.IsReadOnly) { gui.LabelValue(field.Name, b ? "true" : "false"); break; }
                if (gui.Checkbox(field.Name, id, ref b)) field.SetBool!(c, b);
                break;
            case OverlayFieldKind.Int:
                var i = field.GetInt!(c);
                if (field.IsReadOnly) { i.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture); gui.LabelValue(field.Name, buffer[..n]); break; }
                if (gui.NumberField(field.Name, id, ref i)) field.SetInt!(c, i);
                break;
            case OverlayFieldKind.Float:
                var x = field.GetFloat!(c);
                if (field.IsReadOnly) { x.TryFormat(buffer, out var n, "0.####", CultureInfo.InvariantCulture); gui.LabelValue(field.Name, buffer[..n]); break; }
                var changed = field.Range is { } range ? gui.SliderFloat(field.Name, id, ref x, range.Min, range.Max) : gui.NumberField(field.Name, id, ref x);
                if (changed) field.SetFloat!(c, x);
                break;
            case OverlayFieldKind.String:
                var s = field.GetString!(c) ?? "";
                if (field.IsReadOnly) { gui.LabelValue(field.Name, s); break; }
                if (gui.TextField(field.Name, id, ref s)) field.SetString!(c, s);
                break;
            case OverlayFieldKind.Vector2:
                var v2 = field.GetVector2!(c);
                v[0] = v2.X; v[1] = v2.Y;
                // With the read-only flag set, FloatsField draws plain cells and returns false, so
                // the null setter is not reached.
                if (gui.FloatsField(field.Name, id, v[..2], field.IsReadOnly)) field.SetVector2!(c, new Vector2(v[0], v[1]));
                break;
            case OverlayFieldKind.Vector3:
                Set(v, field.GetVector3!(c));
                if (gui.FloatsField(field.Name, id, v[..3], field.IsReadOnly)) field.SetVector3!(c, new Vector3(v[0], v[1], v[2]));
                break;
            case OverlayFieldKind.Color:
                var col = field.GetColor!(c);
                v[0] = col.R; v[1] = col.G; v[2] = col.B; v[3] = col.A;
                if (gui.FloatsField(field.Name, id, v, field.IsReadOnly)) field.SetColor!(c, new Color(v[0], v[1], v[2], v[3]));
                break;
            case OverlayFieldKind.FloatGroup:
                var parts = field.GetParts!;
                // Bounds give each part its own slider. A read-only group has no SetParts and
                // falls through to the single row below, even with bounds.
                if (field.Range is { } bounds && field.SetParts is { } setters)
                {
                    for (var p = 0; p < parts.Length; p++)
                    {
                        var part = parts[p](c);
                        if (gui.SliderFloat(field.PartLabels![p], id + p, ref part, bounds.Min, bounds.Max)) setters[p](c, part);
                    }
                    break;
                }
                for (var p = 0; p < parts.Length; p++) v[p] = parts[p](c);
                if (gui.FloatsField(field.Name, id, v[..parts.Length], field.IsReadOnly))
                    for (var p = 0; p < parts.Length; p++) field.SetParts![p](c, v[p]);
                break;
            case OverlayFieldKind.Enum:
                var e = field.GetInt!(c);
                var name = field.EnumNames!.TryGetValue(e, out var known) ? known : "?";
                gui.LabelValue(field.Name, name);
                if (!field.IsReadOnly)
                {
                    gui.SameLine();
                    if (gui.Button("next", id + 1)) field.SetInt!(c, Next(field.EnumValues!, e));
                }
                break;
            case OverlayFieldKind.Reference:
                var r = field.GetReference!(c);
                // Order matters: a destroyed object is not a null reference, so it needs its own
                // arm before the one that reads Name.
                gui.LabelValue(field.Name, r switch
                {
                    null => "None",
                    EngineObject o when !o.IsAlive() => "None (destroyed)",
                    EngineObject o => o.Name,
                    _ => field.TypeName,
                });
                if (r is GameObject go && go.IsAlive()) { gui.SameLine(); if (gui.Button("select", id + 1)) overlay.Select(go); }
                else if (r is Component rc && rc.IsAlive()) { gui.SameLine(); if (gui.Button("select", id + 1)) overlay.Select(rc.GameObject); }
                break;
            default:
                gui.LabelValue(field.Name, field.TypeName);
                break;
        }
    }

    /// <summary>
    /// Gives the value after current, wrapping at the end: with {0, 1, 5}, 5 has index 2 and (2 +
    /// 1) % 3 leads back to 0. A value not in the list has index -1 and moves to the first one. An
    /// empty list returns current before the modulo could divide by zero.
    /// </summary>
    private static int Next(int[] values, int current)
    {
        var i = Array.IndexOf(values, current);
        return values.Length == 0 ? current : values[(i + 1) % values.Length];
    }

    private static void Set(Span<float> v, Vector3 value)
    {
        v[0] = value.X;
        v[1] = value.Y;
        v[2] = value.Z;
    }
}
