/*
 * Tap and release events from the slide control switch the drive on and off; each physics step in
 * between polls the slide position and sets the velocity that covers the distance slid since the
 * last step.
 */
namespace Game.Controls;

/// <summary>Moves a body along world x with a <see cref="SlideControl"/>, one physics step behind the finger; it stops dead on release.</summary>
public sealed class SlideMovement : Behaviour
{
    [Authored] private SlideControl? _slideControl;
    [Authored] private Rigidbody? _rigidbody;
    [NonSerialized] private bool _shouldMove;
    [NonSerialized] private float _previousSlidePosition;
    [NonSerialized] private float _currentSlidePosition;

    /// <summary>Whether the finger is down.</summary>
    public bool ShouldMove => _shouldMove;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_slideControl is null) return;
        _slideControl.MouseTapEvent += HandleTap;
        _slideControl.MouseReleaseEvent += HandleRelease;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_slideControl is null) return;
        _slideControl.MouseTapEvent -= HandleTap;
        _slideControl.MouseReleaseEvent -= HandleRelease;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!_shouldMove || _slideControl is null || _rigidbody is null) return;
        _currentSlidePosition = _slideControl.GetCurrentSlidePosition();
        // A slide of 0.1 in a 0.02 s step gives 5 units per second. The whole vector is replaced,
        // so y and z velocity are zeroed too.
        _rigidbody.Velocity = Vector3.UnitX * ((_currentSlidePosition - _previousSlidePosition) / Time.FixedDeltaTime);
        _previousSlidePosition = _currentSlidePosition;
    }

    private void HandleTap(float q)
    {
        _shouldMove = true;
        // Without this the first step would measure from the previous drag's end and jump.
        _previousSlidePosition = q;
    }

    private void HandleRelease(float _)
    {
        _shouldMove = false;
        // FixedUpdate stops writing the velocity now, so the last step's value must be cleared
        // here.
        if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
    }
}
