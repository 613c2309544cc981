namespace Game.Flow;

/// <summary>Celebrates each completed progression step beside the carer: bursts and a praise line that goes after a moment.</summary>
public sealed class StepCelebration : Behaviour
{
    [Authored] private WinAnimPlayer? _bursts;
    [Authored] private WinTextController? _praise;
    [Authored] private Transform? _player;
    [Authored] private Vector3 _offset = new(0f, 2.5f, 0f);
    [Authored] private float _showFor = 2f;
    [NonSerialized] private GameSequenceManager? _sequence;
    [NonSerialized] private Tween? _hide;

    /// <summary>How many steps have been celebrated in this run.</summary>
    public int Celebrations { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _praise?.HideText();
        _sequence = GameSequenceManager.Instance;
        if (_sequence is not null) _sequence.StepCompletedEvent += OnStepCompleted;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_sequence.IsAlive()) _sequence!.StepCompletedEvent -= OnStepCompleted;
        _hide?.Kill();
    }

    /// <summary>Plays the celebration now, where the carer stands.</summary>
    public void Celebrate()
    {
        Celebrations++;
        if (_player.IsAlive()) Transform.Position = _player!.Position + _offset;
        _bursts?.Play();
        _praise?.ShowText();
        _hide?.Kill();
        _hide = Tweens.DelayedCall(_showFor, () => _praise?.HideText());
    }

    private void OnStepCompleted(int _) => Celebrate();
}
