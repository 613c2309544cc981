namespace Game.Flow;

/// <summary>
/// An indicator that clings to the border of the inner 90 % of the screen and points at a target the
/// camera cannot see, along the screen direction of the line from the player to the target. A target
/// behind the camera counts as off screen.
/// </summary>
public sealed class RadarManager : Singleton<RadarManager>
{
    [Authored] private Transform? _target;
    [Authored] private Transform? _player;
    [Authored] private List<Image> _images = new();
    [Authored] private GameObject? _progressBarObject;
    [Authored] private Image? _radar;
    [Authored] private RectTransform? _radarParent;
    [Authored] private Image? _progress;
    [NonSerialized] private Camera? _mainCamera;
    [NonSerialized] private Bounds _screenBounds;
    [NonSerialized] private bool _shown;

    /// <summary>What the indicator points at; none hides it.</summary>
    public Transform? Target { get => _target; set => _target = value; }

    /// <summary>Where the line to the target starts.</summary>
    public Transform? Player { get => _player; set => _player = value; }

    /// <summary>The indicator's arrow image (switched with the rest through the image list).</summary>
    public Image? Arrow => _radar;

    /// <summary>Whether the indicator is showing this frame.</summary>
    public bool IsShown => _shown;

    /// <summary>The inner 90 % of the screen, in pixels.</summary>
    public Bounds ScreenBounds => _screenBounds;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        _mainCamera = Camera.Main;
        UpdateScreenBounds();
        DisableRadars();
    }

    /// <summary>Switches every image of the indicator off.</summary>
    public void DisableRadars()
    {
        _shown = false;
        for (var i = 0; i < _images.Count; i++)
        {
            if (_images[i] is { } image) image.Enabled = false;
        }
    }

    /// <summary>Switches the indicator on at a screen point, turned to point along a screen direction.</summary>
    public void EnableRadar(Vector2 radarCenter, Vector2 direction)
    {
        _shown = true;
        for (var i = 0; i < _images.Count; i++)
        {
            if (_images[i] is { } image) image.Enabled = true;
        }
        if (_radarParent is not null)
        {
            PlaceAtScreenPoint(_radarParent, radarCenter);
            _radarParent.Transform.LocalRotation = Rotation.Euler(0f, 0f, MathF.Atan2(direction.Y, direction.X) * 57.29578f);
        }
        if (_progress is not null) _progress.Transform.LocalRotation = Rotation.Euler(0f, 0f, 180f);
    }

    /// <summary>Switches the tutorial's progress ring on or off.</summary>
    public void SetProgressBarForTutorialEnabled(bool enabled) => _progressBarObject?.SetActive(enabled);

    /// <summary>Where a ray from a point along a direction meets the border of a box; false when it never does.</summary>
    public static bool BorderPoint(Bounds box, Vector2 from, Vector2 direction, out Vector2 point)
    {
        point = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var min = new Vector2(box.Min.X, box.Min.Y);
        var max = new Vector2(box.Max.X, box.Max.Y);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        if (!Slab(from.X, direction.X, min.X, max.X, ref enter, ref exit)) return false;
        if (!Slab(from.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)) return false;
        if (exit < 0f || enter > exit) return false;
        // From inside, the ray leaves through the border; from outside it first enters it.
        var t = enter >= 0f ? enter : exit;
        point = from + direction * t;
        return true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        DisableRadars();
        if (!_target.IsAlive() || !_player.IsAlive()) return;
        if (!_mainCamera.IsAlive()) _mainCamera = Camera.Main;
        var camera = _mainCamera;
        if (camera is null) return;
        UpdateScreenBounds();
        var viewport = camera.WorldToViewportPoint(_target!.Position);
        if (viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f) return;
        if (_progress is not null)
        {
            var loop = Time.TimeSinceStart * 0.5f;
            _progress.FillAmount = loop - MathF.Floor(loop);
        }
        var toTarget = _target.Position - _player!.Position;
        var length = toTarget.Length();
        var d = length <= 0.00001f ? Vector3.Zero : toTarget / length;
        var p3 = camera.WorldToScreenPoint(_player.Position);
        var q3 = camera.WorldToScreenPoint(_player.Position + d);
        var p = new Vector2(p3.X, p3.Y);
        var s = new Vector2(q3.X, q3.Y) - p;
        var screenLength = s.Length();
        s = screenLength < 0.00001f ? Vector2.Zero : s / screenLength;
        if (BorderPoint(_screenBounds, p, s, out var point)) EnableRadar(point, s);
    }

    private void UpdateScreenBounds()
    {
        float w = Screen.Width;
        float h = Screen.Height;
        _screenBounds = new Bounds(new Vector3(w / 2f, h / 2f, 0f), 0.9f * new Vector3(w, h, 1f));
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        // A direction without this component never crosses these two sides: it is inside the slab or never.
        if (MathF.Abs(direction) < 1e-9f) return origin >= min && origin <= max;
        var a = (min - origin) / direction;
        var b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return true;
    }

    private static void PlaceAtScreenPoint(RectTransform rect, Vector2 screen)
    {
        var parent = rect.ParentRect;
        if (parent is null || !parent.ScreenToLocalPoint(screen, out var local))
        {
            rect.AnchoredPosition = screen;
            return;
        }
        rect.AnchoredPosition += local - rect.LocalPivotPosition;
    }
}
