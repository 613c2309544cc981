/*
 * Connects a tap button, a slider, a toggle and a fill ring to their labels. Awake builds the
 * percent strings, subscribes the handlers, then calls the slider and toggle handlers once with
 * the current values so the labels are right before any event. After that the handlers run on
 * events, while Update drives the ring. Scene references may be null, and the work that needs a
 * missing one is skipped.
 */
using Engine;
namespace Samples;

/// <summary>Brings the demo HUD to life: counts taps, shows the slider's value, turns the ring and switches the toggle's icon.</summary>
public sealed class DemoUiController : Behaviour
{
    [Authored] private Button? _tapButton;
    [Authored] private Text? _tapLabel;
    [Authored] private Text? _moneyLabel;
    [Authored] private Slider? _slider;
    [Authored] private Text? _sliderLabel;
    [Authored] private Image? _ring;
    [Authored] private Text? _ringLabel;
    [Authored] private Toggle? _toggle;
    [Authored] private Text? _toggleLabel;
    [Authored] private RectTransform? _toggleKnob;
    [Authored] private float _ringSpeed = 0.15f;

    [NonSerialized] private string[] _percents = [];
    /// <summary>
    /// No percentage equals -1, so the first Update that has a ring and a label writes the text.
    /// </summary>
    [NonSerialized] private int _shownPercent = -1;
    [NonSerialized] private int _taps;
    [NonSerialized] private int _money = 1250;

    public int Taps => _taps;

    protected override void Awake()
    {
        // Filled before OnSlider is called below, which indexes it; the empty initial array would
        // throw. Entry i holds the text for i percent.
        _percents = new string[101];
        for (var i = 0; i <= 100; i++) _percents[i] = i + "%";
        _tapButton?.OnClick.AddListener(OnTap);
        _slider?.OnValueChanged.AddListener(OnSlider);
        _toggle?.OnValueChanged.AddListener(OnToggle);
        if (_slider is not null) OnSlider(_slider.Value);
        if (_toggle is not null) OnToggle(_toggle.IsOn);
        ShowMoney();
    }

    protected override void Update()
    {
        if (_ring is null) return;
        // Starts at 65% and wraps at 1: with a speed of 0.15, after 3 s the sum is 1.10 and the
        // fill is 0.10.
        var fill = (0.65f + Time.TimeSinceStart * _ringSpeed) % 1f;
        _ring.FillAmount = fill;
        // A fill just below 1, such as 0.997, rounds to 100, which is why the table has 101
        // entries.
        var percent = (int)MathF.Round(fill * 100f);
        // The text is set only when the whole percentage changes, not on each frame.
        if (percent == _shownPercent || _ringLabel is null) return;
        _shownPercent = percent;
        _ringLabel.Value = _percents[percent];
    }

    private void OnTap()
    {
        _taps++;
        _money += 25;
        if (_tapLabel is not null) _tapLabel.Value = $"Tapped <color=#FFF59DFF>{_taps}</color>x";
        ShowMoney();
    }

    private void ShowMoney()
    {
        // Grouped the same way in every locale: the first tap takes 1250 to 1275, shown as
        // "1,275".
        if (_moneyLabel is not null) _moneyLabel.Value = _money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnSlider(float value)
    {
        // The clamp keeps the index within 0 to 100: a value of 1.3 shows 100%, and -0.2 shows 0%.
        if (_sliderLabel is not null) _sliderLabel.Value = "Speed <b>" + _percents[(int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f)] + "</b>";
    }

    private void OnToggle(bool on)
    {
        // The knob slides to the right when on; the label takes the other side.
        if (_toggleLabel is not null)
        {
            _toggleLabel.Value = on ? "ON" : "OFF";
            _toggleLabel.Alignment = on ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            var label = _toggleLabel.RectTransform;
            label.AnchoredPosition = new System.Numerics.Vector2(on ? 14f : -14f, 0f);
            label.Pivot = new System.Numerics.Vector2(on ? 0f : 1f, 0.5f);
        }
        if (_toggleKnob is null) return;
        // Anchors and pivot share this side, so the offset is measured inward from that edge: when
        // on, the knob's right edge sits 10 units inside the parent's right edge, and when off it
        // mirrors on the left.
        var side = on ? 1f : 0f;
        _toggleKnob.AnchorMin = new System.Numerics.Vector2(side, 0.5f);
        _toggleKnob.AnchorMax = new System.Numerics.Vector2(side, 0.5f);
        _toggleKnob.Pivot = new System.Numerics.Vector2(side, 0.5f);
        _toggleKnob.AnchoredPosition = new System.Numerics.Vector2(on ? -10f : 10f, 0f);
    }
}
