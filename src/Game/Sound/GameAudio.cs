using System.Numerics;

namespace Game.Sound;

/// <summary>
/// The game's sound: gives the run the game's clips, keeps the music loop playing, celebrates a
/// completed level and lets coins collected in a quick run climb in pitch.
/// </summary>
public sealed class GameAudio : Singleton<GameAudio>
{
    // The music alone sits near -24 dBFS RMS and the effects peak near -6 dBFS on top of it, so the
    // limiter (0.89) stays out of normal play.
    [Authored] private float _musicVolume = 0.78f;
    [Authored] private float _coinRunWindow = 0.9f;
    [Authored] private int _coinRunSteps = 12;
    // The camera frames a whole room from afar: everything in the room it shows plays at full volume.
    [Authored] private float _minDistance = 55f;
    [Authored] private float _maxDistance = 150f;
    [Authored] private float _settleSeconds = 0.5f;

    [NonSerialized] private AudioVoiceHandle _music = AudioVoiceHandle.None;
    [NonSerialized] private int _coinRun;
    [NonSerialized] private float _lastCoinTime = float.NegativeInfinity;
    [NonSerialized] private GameManager? _gameManager;
    [NonSerialized] private float _awakeTime;
    [NonSerialized] private readonly List<(GroundSlot Slot, Action Opened)> _slots = new();

    /// <summary>How many semitones the next coin of a run sounds above the first.</summary>
    public int CoinRunStep => _coinRun;

    /// <summary>
    /// True once the scene has been running a moment: what switches on before then is the stored
    /// state being put back, not something happening to the player.
    /// </summary>
    public bool IsSettled => Time.UnscaledTimeSinceStart - _awakeTime >= _settleSeconds;

    /// <summary>True while the music loop plays.</summary>
    public bool IsMusicPlaying => AudioSystem.Current.Mixer.IsPlaying(_music);

    protected override void Awake()
    {
        base.Awake();
        _awakeTime = Time.UnscaledTimeSinceStart;
        var audio = AudioSystem.Current;
        foreach (var clip in GameSoundLibrary.Clips) audio.RegisterClip(clip);
        audio.UiClickClip = GameSoundLibrary.Get(GameSound.UiClick);
    }

    protected override void Start()
    {
        _gameManager = GameManager.Instance;
        if (_gameManager is not null) _gameManager.LevelCompletedEvent += OnLevelCompleted;
        foreach (var slot in FindObjectsOfType<GroundSlot>(includeInactive: true))
        {
            Action opened = () => OnSlotOpened(slot);
            slot.PaidEvent += OnSlotPaid;
            slot.AddStepEvent += opened;
            _slots.Add((slot, opened));
        }
        _music = AudioSystem.Current.Play(GameSoundLibrary.Get(GameSound.Music), _musicVolume, group: AudioGroup.Music, loop: true);
    }

    protected override void OnDestroySpecific()
    {
        if (_gameManager.IsAlive()) _gameManager!.LevelCompletedEvent -= OnLevelCompleted;
        foreach (var (slot, opened) in _slots)
        {
            if (!slot.IsAlive()) continue;
            slot.PaidEvent -= OnSlotPaid;
            slot.AddStepEvent -= opened;
        }
        _slots.Clear();
        if (EngineRuntime.HasCurrent) AudioSystem.Current.Mixer.Stop(_music);
    }

    /// <summary>Plays a sound where something happened, faded and panned from the camera.</summary>
    public void PlayAt(GameSound sound, Vector3 position, float volume = 1f, float pitch = 1f)
        => AudioSystem.Current.PlayAt(GameSoundLibrary.Get(sound), position, volume, pitch, AudioGroup.Effects, 1f, _minDistance, _maxDistance);

    /// <summary>A coin: each one soon after the last sounds a semitone higher, up to an octave.</summary>
    public void PlayCoin(Vector3 position)
    {
        var now = Time.UnscaledTimeSinceStart;
        _coinRun = now - _lastCoinTime <= _coinRunWindow ? Math.Min(_coinRun + 1, _coinRunSteps) : 0;
        _lastCoinTime = now;
        PlayAt(GameSound.Coin, position, 1f, MathF.Pow(2f, _coinRun / 12f));
    }

    // Slots paid in an earlier run open again at start without a sound.
    private void OnSlotPaid(GroundSlot slot, int amount)
    {
        if (IsSettled) PlayAt(GameSound.PaymentTick, slot.Transform.Position, 0.8f, 0.9f + 0.25f * (slot.CostValue > 0 ? slot.PayedPrice / (float)slot.CostValue : 1f));
    }

    private void OnSlotOpened(GroundSlot slot)
    {
        if (IsSettled) PlayAt(GameSound.BuildingPop, slot.Transform.Position);
    }

    private void OnLevelCompleted(int level) => AudioSystem.Current.Play(GameSoundLibrary.Get(GameSound.LevelUp));
}
