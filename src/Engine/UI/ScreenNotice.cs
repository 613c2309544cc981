using System.Numerics;

namespace Engine.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

/// <summary>
/// A short message to the player at the top of the screen, above every canvas, for a few seconds;
/// the engine uses it for what the player must know about the system itself (progress not being saved).
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>How long a notice stays on screen, in unscaled seconds.</summary>
    public const float ShowSeconds = 8f;

    /// <summary>Drawn above every game canvas.</summary>
    public const int SortingOrder = 30_000;

    [NonSerialized] private Text? _text;
    [NonSerialized] private float _hideAt;

    /// <summary>What the notice says.</summary>
    public string Message => _text?.Value ?? "";

    /// <summary>Shows <paramref name="message"/> for <see cref="ShowSeconds"/>; the notice survives scene loads.</summary>
    public static ScreenNotice Show(string message)
    {
        var root = new GameObject("ScreenNotice");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        // Below the HUD row at the top, so the balance it concerns stays in sight.
        var panel = Child(root, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(960f, 150f));
        var background = panel.AddComponent<Image>();
        background.Sprite = UiSprites.Pill;
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.16f, 0.12f, 0.2f, 0.88f);
        background.RaycastTarget = false;
        var label = Child(panel, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 130f));
        var text = label.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 40f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        text.Color = new Color(1f, 0.95f, 0.85f, 1f);
        text.RaycastTarget = false;
        var notice = root.AddComponent<ScreenNotice>();
        notice._text = text;
        notice._hideAt = Time.UnscaledTimeSinceStart + ShowSeconds;
        return notice;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    protected override void Update()
    {
        if (Time.UnscaledTimeSinceStart >= _hideAt) Destroy(GameObject);
    }
}
