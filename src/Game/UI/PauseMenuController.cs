/*
 * Builds a pause menu in code and runs it from one Update loop. Awake calls Build, which creates
 * the canvas, two lists of rows and their listeners, and then hides the canvas. Open and Resume
 * stop and restore the time scale and the effect sounds, while ShowPage points _items at one of
 * the lists, lays it out and selects its first row. Update turns key, gamepad and stick input into
 * Select, Nudge or Choose on the current row; pointer input arrives through the widgets' own
 * listeners. Changed values go to GameSettings, and RefreshValues copies the current ones back
 * into the widgets.
 */
using System.Numerics;
using static Game.UI.MenuUiUtility;

namespace Game.UI;

/// <summary>
/// The pause menu: Escape or the gamepad's Start opens it (and so does the window losing focus),
/// which stops the game's time and holds its sounds. Resume, Settings (volumes, haptics, full
/// screen) and Quit work with the mouse, the keyboard (arrows or WASD, Enter, Escape) and the
/// gamepad (stick or D-pad, South to choose, East to go back).
/// </summary>
public sealed class PauseMenuController : Singleton<PauseMenuController>
{
    /// <summary>
    /// Parsed once when the type initialises; a malformed string makes Hex throw, which would fail
    /// the whole type at first use.
    /// </summary>
    private static readonly Color Ink = Hex("#4A3B5CFF");
    private static readonly Color Accent = Hex("#FF8A65FF");
    private static readonly Color Soft = Hex("#F3E9FFFF");

    [Authored] private int _sortingOrder = 200;
    [Authored] private float _volumeStep = 0.1f;
    [Authored] private string _title = "Paused";
    [Authored] private string _settingsTitle = "Settings";

    [NonSerialized] private GameObject? _root;
    [NonSerialized] private Text? _titleLabel;
    [NonSerialized] private RectTransform? _card;
    [NonSerialized] private RectTransform? _selection;
    [NonSerialized] private readonly List<PauseMenuItem> _mainItems = new();
    [NonSerialized] private readonly List<PauseMenuItem> _settingsItems = new();
    /// <summary>
    /// After Build this refers to one of the two page lists, not to a copy, so InSettings can
    /// compare references.
    /// </summary>
    [NonSerialized] private List<PauseMenuItem> _items = new();
    [NonSerialized] private int _selected;
    [NonSerialized] private float _timeScaleBeforePause = 1f;
    /// <summary>
    /// The last stick step per axis (-1, 0 or 1); a stick step counts only when it differs from
    /// this.
    /// </summary>
    [NonSerialized] private int _stickX, _stickY;
    [NonSerialized] private bool _refreshing;

    /// <summary>True while the menu is open and the game's time stands still.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True while the settings page shows.</summary>
    public bool InSettings => IsOpen && ReferenceEquals(_items, _settingsItems);

    /// <summary>The label of the selected row.</summary>
    public string SelectedLabel => _items.Count > 0 ? _items[_selected].Label.Value : "";

    /// <summary>Opens the menu when the window loses focus; on by default in a window, off headless.</summary>
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>The rows of the page showing now (for the pointer and tests).</summary>
    public IReadOnlyList<PauseMenuItem> Items => _items;

    protected override void Awake()
    {
        base.Awake();
        PauseOnFocusLoss = !EngineRuntime.Current.IsHeadless;
        // Build must come first because it assigns _root. Only this child canvas is switched off,
        // so this behaviour's own Update can still see the opening key.
        Build();
        _root!.SetActive(false);
    }

    protected override void Update()
    {
        // Escape and Start go one level per press: closed opens, settings returns to the main
        // page, and the main page closes. The return keeps the same press from also being read as
        // navigation or a choice.
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.Start))
        {
            if (!IsOpen) Open();
            else if (InSettings) ShowPage(_mainItems, _title);
            else Resume();
            return;
        }
        if (!IsOpen) return;
        if (Input.GetButtonDown(GamepadButton.East))
        {
            if (InSettings) ShowPage(_mainItems, _title);
            else Resume();
            return;
        }
        ReadNavigation(out var dx, out var dy);
        // Up is +1 while row indices grow downwards, so the step is subtracted. The selection
        // moves before the nudge, so a diagonal press changes the newly selected row.
        if (dy != 0) Select(_selected - dy);
        if (dx != 0) Nudge(_items[_selected], dx);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.South))
            Choose(_items[_selected]);
        // Choose may have switched the page, so this walks whatever _items is now. The knob is
        // placed on each such frame because clicks, keys and RefreshValues change the toggle
        // without moving it; only switch rows have both a Toggle and a Knob.
        foreach (var item in _items)
            if (item is { Toggle: { } toggle, Knob: { } knob })
                knob.AnchoredPosition = new Vector2(toggle.IsOn ? 38f : -38f, 0f);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && PauseOnFocusLoss && !IsOpen) Open();
    }

    protected override void OnDestroySpecific()
    {
        // Resume restores the time scale and releases the effects; otherwise destroying an open
        // menu would leave both global states stopped.
        if (IsOpen) Resume();
    }

    /// <summary>Opens the menu on its first page and stops the game's time.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        // Saved before the zero is written; the IsOpen check above keeps a second Open from saving
        // 0, which Resume would then restore.
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioSystem.Current.EffectsHeld = true;
        _root!.SetActive(true);
        ShowPage(_mainItems, _title);
    }

    /// <summary>Closes the menu and lets the game run on.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Time.TimeScale = _timeScaleBeforePause;
        AudioSystem.Current.EffectsHeld = false;
        _root!.SetActive(false);
    }

    /// <summary>Shows the settings page with the stored values.</summary>
    public void OpenSettings()
    {
        if (!IsOpen) Open();
        ShowPage(_settingsItems, _settingsTitle);
    }

    /// <summary>
    /// Switches the rows of both pages, resizes the card and lays the shown rows out from its top
    /// edge. The main page has 3 rows: height 300 + 3 * 150 = 750, title at 375 - 120 = 255, rows
    /// at 105, -45 and -195. The 7 settings rows give a height of 1350, with the first row at 405
    /// and the last at -495. Select comes last because it copies the position of a row already laid
    /// out.
    /// </summary>
    private void ShowPage(List<PauseMenuItem> page, string title)
    {
        foreach (var item in _mainItems) item.Row.GameObject.SetActive(ReferenceEquals(page, _mainItems));
        foreach (var item in _settingsItems) item.Row.GameObject.SetActive(ReferenceEquals(page, _settingsItems));
        _items = page;
        _titleLabel!.Value = title;
        // The card fits its page: a title band, then one band per row.
        var height = 300f + page.Count * RowPitch;
        _card!.SizeDelta = new Vector2(820f, height);
        _titleLabel.Transform.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, height / 2f - 120f);
        for (var i = 0; i < page.Count; i++) page[i].Row.AnchoredPosition = new Vector2(0f, height / 2f - 270f - i * RowPitch);
        RefreshValues();
        Select(0);
    }

    /// <summary>
    /// Wraps at both ends: % keeps the sign of a negative index, so the count is added before the
    /// second %. With 3 rows, -1 gives (-1 + 3) % 3 = 2, and 3 gives 0. An empty page leaves the
    /// selection alone.
    /// </summary>
    private void Select(int index)
    {
        if (_items.Count == 0) return;
        _selected = (index % _items.Count + _items.Count) % _items.Count;
        var row = _items[_selected].Row;
        _selection!.AnchoredPosition = row.AnchoredPosition;
        _selection.SizeDelta = row.SizeDelta + new Vector2(24f, 24f);
    }

    /// <summary>
    /// Slider rows have no case, so choosing one does nothing. The null-forgiving operators rely on
    /// each row factory setting the widget that its kind needs.
    /// </summary>
    private static void Choose(PauseMenuItem item)
    {
        switch (item.Kind)
        {
            case PauseMenuItemKind.Action:
                item.Button!.Press();
                break;
            case PauseMenuItemKind.Switch:
                item.Toggle!.IsOn = !item.Toggle.IsOn;
                break;
            case PauseMenuItemKind.Choice:
                item.Step!(1);
                break;
        }
    }

    /// <summary>
    /// Action rows ignore left and right. A switch is set by direction rather than flipped, so
    /// pressing right twice leaves it on.
    /// </summary>
    private void Nudge(PauseMenuItem item, int direction)
    {
        switch (item.Kind)
        {
            case PauseMenuItemKind.Slider:
                // Rounding to hundredths stops float error from building up over repeated steps,
                // so 0.3 + 0.1 lands on 0.4. From a whole hundredth, a _volumeStep below 0.005
                // would round away to no change.
                item.Slider!.Value = MathF.Round((item.Slider.Value + direction * _volumeStep) * 100f) / 100f;
                break;
            case PauseMenuItemKind.Switch:
                item.Toggle!.IsOn = direction > 0;
                break;
            case PauseMenuItemKind.Choice:
                item.Step!(direction);
                break;
        }
    }

    /// <summary>Arrow keys, WASD and the D-pad step once per press; the stick steps once each time it is pushed past half way.</summary>
    private void ReadNavigation(out int dx, out int dy)
    {
        dx = 0;
        dy = 0;
        var keyX = Pressed(KeyCode.RightArrow, KeyCode.D, GamepadButton.DPadRight) - Pressed(KeyCode.LeftArrow, KeyCode.A, GamepadButton.DPadLeft);
        var keyY = Pressed(KeyCode.UpArrow, KeyCode.W, GamepadButton.DPadUp) - Pressed(KeyCode.DownArrow, KeyCode.S, GamepadButton.DPadDown);
        var stick = Input.Joystick;
        var stickX = StickStep(stick.Horizontal, _stickX);
        var stickY = StickStep(stick.Vertical, _stickY);
        // Keys also drive the on-screen stick on the desktop: a key press counts once, not twice.
        dx = keyX != 0 ? keyX : stickX != _stickX ? stickX : 0;
        dy = keyY != 0 ? keyY : stickY != _stickY ? stickY : 0;
        // Stored even when a key won, so the stick movement that came with the key is used up and
        // does not step again on the next frame.
        _stickX = stickX;
        _stickY = stickY;
    }

    private static int Pressed(KeyCode key, KeyCode alternative, GamepadButton button)
        => Input.GetKeyDown(key) || Input.GetKeyDown(alternative) || Input.GetButtonDown(button) ? 1 : 0;

    /// <summary>
    /// Two thresholds give hysteresis: starting from 0, a value of 0.5 stays 0 and 0.7 gives 1.
    /// Falling back to 0.5 keeps 1, and only below 0.3 does it return to 0, ready for another step.
    /// </summary>
    private static int StickStep(float value, int previous)
    {
        if (value > 0.6f) return 1;
        if (value < -0.6f) return -1;
        // Between the two thresholds the stick keeps its last step, so a wobble does not repeat it.
        return MathF.Abs(value) < 0.3f ? 0 : previous;
    }

    /// <summary>
    /// Finds rows by index, so the order in which Build adds the settings rows must match: three
    /// sliders, two switches, then the choice. Without a GameSettings instance the widgets keep
    /// what they show.
    /// </summary>
    private void RefreshValues()
    {
        var settings = GameSettings.Instance;
        if (settings is null) return;
        _refreshing = true;
        _settingsItems[0].Slider!.SetValueWithoutNotify(settings.MasterVolume);
        _settingsItems[1].Slider!.SetValueWithoutNotify(settings.MusicVolume);
        _settingsItems[2].Slider!.SetValueWithoutNotify(settings.EffectsVolume);
        _settingsItems[3].Toggle!.SetIsOnWithoutNotify(settings.HapticsOn);
        _settingsItems[4].Toggle!.SetIsOnWithoutNotify(Screen.FullScreen);
        _settingsItems[5].Value!.Value = QualityPresetTable.Name(settings.Quality);
        _refreshing = false;
    }

    private void Build()
    {
        var canvasObject = new GameObject("PauseMenu");
        canvasObject.Transform.SetParent(Transform, false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = _sortingOrder;
        _root = canvasObject;
        var root = canvasObject.Transform;

        // The dim backdrop takes every press, so nothing reaches the game behind the menu.
        var backdrop = Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Hex("#2A1B3DB8");
        var card = Rect(root, "Card", Vector2.Zero, new Vector2(820f, 1180f));
        _card = card;
        var shadow = Fill(card.Transform, "Shadow", -20f);
        shadow.AnchoredPosition = new Vector2(0f, -14f);
        Image(shadow, "Shadow", Hex("#2A1B3D66"));
        Image(Fill(card.Transform, "Back"), "RoundedRect", Color.White);
        _titleLabel = Label(card.Transform, "Title", _title, new Vector2(0f, 470f), new Vector2(700f, 120f), 84f, Ink, bold: true);
        // Made before the rows so that, as an earlier sibling, it lies behind them; Select gives
        // it its real position and size.
        _selection = Rect(card.Transform, "Selection", Vector2.Zero, Vector2.One);
        Image(_selection, "Pill", Accent);

        _mainItems.Add(ActionRow(card.Transform, "Resume", 0, Resume));
        _mainItems.Add(ActionRow(card.Transform, "Settings", 1, OpenSettings));
        _mainItems.Add(ActionRow(card.Transform, "Quit", 2, Application.Quit));

        _settingsItems.Add(SliderRow(card.Transform, "Master volume", 0, v => GameSettings.Instance?.SetMasterVolume(v)));
        _settingsItems.Add(SliderRow(card.Transform, "Music", 1, v => GameSettings.Instance?.SetMusicVolume(v)));
        _settingsItems.Add(SliderRow(card.Transform, "Effects", 2, v => GameSettings.Instance?.SetEffectsVolume(v)));
        _settingsItems.Add(SwitchRow(card.Transform, "Haptics", 3, on => GameSettings.Instance?.SetHaptics(on)));
        _settingsItems.Add(SwitchRow(card.Transform, "Full screen", 4, on => GameSettings.Instance?.SetFullScreen(on)));
        _settingsItems.Add(ChoiceRow(card.Transform, "Quality", 6, StepQuality));
        _settingsItems.Add(ActionRow(card.Transform, "Back", 6, () => ShowPage(_mainItems, _title)));
        _items = _mainItems;
    }

    private const float RowPitch = 150f;

    /// <summary>
    /// Starting places only: ShowPage sets the position of each row whenever its page is shown.
    /// </summary>
    private static Vector2 RowPosition(int index) => new(0f, 300f - index * RowPitch);

    private static readonly Vector2 RowSize = new(680f, 120f);

    private static PauseMenuItem ActionRow(Transform parent, string label, int index, Action action)
    {
        var row = Rect(parent, label, RowPosition(index), RowSize);
        Image(row, "Pill", Soft, raycast: true);
        var text = Label(row.Transform, "Label", label, Vector2.Zero, RowSize, 56f, Ink, bold: true);
        var button = row.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => action());
        return new PauseMenuItem(PauseMenuItemKind.Action, row, text) { Button = button };
    }

    private PauseMenuItem SliderRow(Transform parent, string label, int index, Action<float> changed)
    {
        var row = Rect(parent, label, RowPosition(index), RowSize);
        Image(row, "Pill", Soft);
        var text = Label(row.Transform, "Label", label, new Vector2(-150f, 0f), new Vector2(340f, 100f), 44f, Ink, TextAnchor.MiddleLeft);
        var slider = Slider(row.Transform, "Slider", new Vector2(170f, 0f), new Vector2(280f, 34f), Hex("#D9CCE8FF"), Accent, Color.White);
        slider.OnValueChanged.AddListener(v =>
        {
            // Stays quiet while RefreshValues loads the widgets, so loaded values are not stored
            // again.
            if (!_refreshing) changed(v);
        });
        return new PauseMenuItem(PauseMenuItemKind.Slider, row, text) { Slider = slider };
    }

    // Low, medium, high and round again; the label follows.
    private void StepQuality(int direction)
    {
        if (GameSettings.Instance is not { } settings) return;
        var count = Enum.GetValues<QualityLevel>().Length;
        // Adding count keeps the sum from going negative. With three levels, 0 - 1 + 3 = 2 wraps
        // from first to last, and 2 + 1 + 3 = 6 gives 0. This holds while the enum values run from
        // 0 without gaps and direction is -1 or 1.
        var next = (QualityLevel)(((int)settings.Quality + direction + count) % count);
        settings.SetQuality(next);
        RefreshValues();
    }

    private static PauseMenuItem ChoiceRow(Transform parent, string label, int index, Action<int> step)
    {
        var row = Rect(parent, label, RowPosition(index), RowSize);
        Image(row, "Pill", Soft, raycast: true);
        var text = Label(row.Transform, "Label", label, new Vector2(-150f, 0f), new Vector2(340f, 100f), 44f, Ink, TextAnchor.MiddleLeft);
        var value = Label(row.Transform, "Value", "", new Vector2(170f, 0f), new Vector2(280f, 100f), 44f, Accent, bold: true);
        var button = row.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => step(1));
        return new PauseMenuItem(PauseMenuItemKind.Choice, row, text) { Value = value, Step = step, Button = button };
    }

    private PauseMenuItem SwitchRow(Transform parent, string label, int index, Action<bool> changed)
    {
        var row = Rect(parent, label, RowPosition(index), RowSize);
        Image(row, "Pill", Soft, raycast: true);
        var text = Label(row.Transform, "Label", label, new Vector2(-150f, 0f), new Vector2(340f, 100f), 44f, Ink, TextAnchor.MiddleLeft);
        var track = Rect(row.Transform, "Switch", new Vector2(230f, 0f), new Vector2(150f, 70f));
        Image(track, "Pill", Hex("#D9CCE8FF"));
        var on = Rect(track.Transform, "On", Vector2.Zero, Vector2.Zero);
        on.Stretch();
        var onImage = Image(on, "Pill", Accent);
        var knob = Rect(track.Transform, "Knob", new Vector2(38f, 0f), new Vector2(60f, 60f));
        Image(knob, "Circle", Color.White, type: ImageType.Simple);
        // The toggle sits on the whole row, whose background takes the raycasts, so a click is not
        // limited to the small switch graphic.
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.Graphic = onImage;
        toggle.OnValueChanged.AddListener(v =>
        {
            if (!_refreshing) changed(v);
        });
        return new PauseMenuItem(PauseMenuItemKind.Switch, row, text) { Toggle = toggle, Knob = knob };
    }
}
