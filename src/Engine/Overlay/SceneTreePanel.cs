/*
 * Draws the active scene's objects as an indented tree, then the persistent objects under their
 * own heading when there are some. Draw starts Row at each root, and Row calls itself for the
 * children of expanded objects. Expansion is kept here by instance id, while the selection belongs
 * to the overlay.
 */
namespace Engine.Overlay;

/// <summary>The overlay's scene tree: every object of the active scene with its active flag; a click selects it.</summary>
public sealed class SceneTreePanel(DevOverlay overlay)
{
    private readonly HashSet<int> _expanded = new();

    public OverlayWindow Window { get; } = new("Scene", new Rect(8, 8, 300, 400));

    /// <summary>Lays out the panel's window for this frame.</summary>
    public void Draw(OverlayGui gui)
    {
        gui.Begin(Window);
        var scene = SceneManager.ActiveScene;
        gui.Label(scene.Name, gui.Style.Accent);
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Row(gui, roots[i], 0);
        var persistent = EngineRuntime.Current.Scenes.Persistent.RootObjects;
        if (persistent.Count > 0)
        {
            gui.Space();
            gui.Label("DontDestroyOnLoad", gui.Style.Accent);
            for (var i = 0; i < persistent.Count; i++) Row(gui, persistent[i], 0);
        }
        gui.End();
    }

    /// <summary>Shows the children of an object in the tree.</summary>
    public void Expand(GameObject target) => _expanded.Add(target.InstanceId);

    private void Row(OverlayGui gui, GameObject target, int depth)
    {
        if (!target.IsAlive()) return;
        // Derived from the instance id to stay the same across frames, for example 5 gives 162;
        // unchecked lets large ids wrap instead of throwing.
        var id = unchecked(target.InstanceId * 31 + 7);
        var active = target.ActiveSelf;
        // The XOR gives the checkbox an id different from its row's. It edits the object's own
        // flag, whereas the row receives ActiveInHierarchy, which also depends on the parents.
        if (gui.Checkbox("", id ^ 0x1234567, ref active)) target.SetActive(active);
        gui.SameLine();
        var transform = target.Transform;
        var expanded = _expanded.Contains(target.InstanceId);
        var wasExpanded = expanded;
        if (gui.TreeRow(target.Name, id, depth, transform.ChildCount > 0, ref expanded, ReferenceEquals(overlay.Selected, target), target.ActiveInHierarchy))
            overlay.Select(target);
        if (expanded != wasExpanded)
        {
            // Only this object's id changes, so expanded descendants reappear expanded when it is
            // reopened.
            if (expanded) _expanded.Add(target.InstanceId);
            else _expanded.Remove(target.InstanceId);
        }
        if (!expanded) return;
        for (var c = 0; c < transform.ChildCount; c++) Row(gui, transform.GetChild(c).GameObject, depth + 1);
    }
}
