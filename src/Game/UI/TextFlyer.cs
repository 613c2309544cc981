using System.Globalization;

namespace Game.UI;

/// <summary>Spawns short-lived floating numbers in the world ("+1$") that drift, grow and fade.</summary>
public sealed class TextFlyer : Singleton<TextFlyer>
{
    [Authored] private GameObject? _flyerTemplate;
    [Authored] private string? _negativeOutlineFont;
    [Authored] private string? _positiveOutlineFont;
    [Authored] private Color _negativeOutline = new(0.85f, 0.2f, 0.25f);
    [Authored] private Color _positiveOutline = new(0.25f, 0.65f, 0.2f);
    [Authored] private Vector3 _deltaLocalMove = new(0f, 1.5f, 0f);
    [Authored] private string _postFix = "$";
    [Authored] private float _animationDuration = 1f;
    [Authored] private float _maxScaleValue = 1f;

    protected override void Awake()
    {
        base.Awake();
        _positiveOutlineFont = CheckedFont(_positiveOutlineFont);
        _negativeOutlineFont = CheckedFont(_negativeOutlineFont);
    }

    // A font named in the data that cannot be read is reported once; flyers then use the default face.
    private string? CheckedFont(string? file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        try
        {
            Font.FromAssets(file);
            return file;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Log.Error($"TextFlyer: font '{file}' cannot be used ({ex.Message}); the default font is used instead.", this);
            return null;
        }
    }

    /// <summary>Spawns one flyer at a world position; a negative count shows its own minus sign.</summary>
    public GameObject? SpawnFlyer(Vector3 position, int count, bool isPositive)
    {
        if (_flyerTemplate is null) return null;
        var flyer = EngineObject.Instantiate(_flyerTemplate, position, _flyerTemplate.Transform.Rotation);
        LastText = FormatCount(count, _postFix);
        LastWasPositive = isPositive;
        // The first child carries the label through the world; the text itself sits on a canvas under it.
        Animate(flyer.Transform.ChildCount > 0 ? flyer.Transform.GetChild(0) : flyer.Transform, flyer);
        var label = flyer.GetComponentInChildren<Text>(includeInactive: true);
        if (label is null) return flyer;
        label.Value = LastText;
        var font = isPositive ? _positiveOutlineFont : _negativeOutlineFont;
        if (!string.IsNullOrEmpty(font)) label.Font = Font.FromAssets(font);
        label.OutlineColor = isPositive ? _positiveOutline : _negativeOutline;
        label.Color = new Color(1f, 1f, 1f, 0f);
        var d = _animationDuration;
        label.DOFade(1f, d / 2f).SetEase(Ease.OutElastic).OnComplete(() =>
        {
            if (label.IsAlive()) label.DOFade(0f, d / 2f);
        });
        return flyer;
    }

    /// <summary>The text of the flyer spawned last.</summary>
    public string LastText { get; private set; } = string.Empty;

    /// <summary>Whether the flyer spawned last used the positive style.</summary>
    public bool LastWasPositive { get; private set; }

    [OverlayButton]
    public void Test() => SpawnFlyer(Vector3.Zero, 1, true);

    /// <summary>"+3$" for positive and zero counts, "-5$" for negative ones.</summary>
    public static string FormatCount(int count, string postFix)
    {
        var number = count.ToString(CultureInfo.CurrentCulture);
        return count < 0 ? number + postFix : "+" + number + postFix;
    }

    private void Animate(Transform t, GameObject owner)
    {
        var d = _animationDuration;
        t.LocalScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(t.DOLocalMove(_deltaLocalMove, d).OnComplete(() => EngineObject.Destroy(owner)))
            .Join(t.DOScale(_maxScaleValue, d).SetEase(Ease.OutBack));
    }
}
