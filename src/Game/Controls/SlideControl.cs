namespace Game.Controls;

/// <summary>A one-axis slider on the input plane: the pointer's plane x (or z) times the sensitivity.</summary>
public sealed class SlideControl : Behaviour
{
    [Authored] private MouseInputController? _inputController;
    [Authored] private float _sensitivity = 1f;
    [Authored] private bool _isHorizontalSlide = true;

    /// <summary>Slide position at the tap.</summary>
    public event Action<float>? MouseTapEvent;

    /// <summary>Slide position while held.</summary>
    public event Action<float>? MouseMoveEvent;

    /// <summary>Slide position at the release.</summary>
    public event Action<float>? MouseReleaseEvent;

    /// <summary>The slide position of the current pointer.</summary>
    public float GetCurrentSlidePosition() => _inputController is null ? 0f : Slide(_inputController.GetMouseWorldPosition());

    /// <inheritdoc />
    protected override void Awake()
    {
        _inputController?.AddListeners(HandleTap, HandleMove, HandleRelease);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _inputController?.RemoveListeners(HandleTap, HandleMove, HandleRelease);

    private float Slide(Vector3 p) => _sensitivity * (_isHorizontalSlide ? p.X : p.Z);

    private void HandleTap(Vector3 p) => MouseTapEvent?.Invoke(Slide(p));

    private void HandleMove(Vector3 p) => MouseMoveEvent?.Invoke(Slide(p));

    private void HandleRelease(Vector3 p) => MouseReleaseEvent?.Invoke(Slide(p));
}
