namespace Game.World;

/// <summary>An apple that grows, ripens, rots and is chewed: each state an object of its own, the current one driven from here.</summary>
public sealed class AppleStateManager : Behaviour
{
    /// <summary>Growing to full size.</summary>
    [Authored] public AppleGrowingState growingState = new();

    /// <summary>Bitten, about to go.</summary>
    [Authored] public AppleChewedState chewedState = new();

    /// <summary>Gone bad.</summary>
    [Authored] public AppleRottenState rottenState = new();

    /// <summary>Ripe.</summary>
    [Authored] public AppleWholeState wholeState = new();

    [Authored] private GameObject? _view;
    [Authored] private GameObject? _chewedView;
    [NonSerialized] private IAppleBaseState? _currentState;
    [NonSerialized] private Rigidbody? _rb;

    /// <summary>The whole model.</summary>
    public GameObject? View => _view;

    /// <summary>The chewed model.</summary>
    public GameObject? ChewedView => _chewedView;

    /// <summary>The apple's body.</summary>
    public Rigidbody? Rb => _rb;

    /// <summary>The state it is in.</summary>
    public IAppleBaseState? CurrentState => _currentState;

    /// <summary>Makes a state current and enters it.</summary>
    public void SwitchState(IAppleBaseState state)
    {
        _currentState = state;
        state.EnterState(this);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        SwitchState(growingState);
    }

    /// <inheritdoc />
    protected override void Update() => _currentState?.UpdateState(this);

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision) => _currentState?.HandleCollision(this, collision);
}
