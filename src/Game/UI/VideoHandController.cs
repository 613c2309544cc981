/*
 * Each Update eases this object towards the pointer's world position, while tap and release events
 * from the input controller drive the tilt and ring tweens. Without an input controller the hand
 * still follows the pointer but does not react to taps. Awake subscribes and OnDestroy
 * unsubscribes the same two handlers.
 */
namespace Game.UI;

/// <summary>A hand cursor that trails the pointer in the world for gameplay videos, tilting and ringing on each tap.</summary>
public sealed class VideoHandController : Behaviour
{
    [Authored] private AbstractInputController? _abstractInputController;
    [Authored] private Transform? _view;
    [Authored] private Transform? _viewCircle;
    [Authored] private float _tapAngle = 30f;
    [Authored] private float _tapAngleAnimationDuration = 0.2f;
    [Authored] private float _smoothTime = 0.2f;
    [Authored] private float _zDistance = 5f;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private Vector3 _moveVelocity;

    /// <inheritdoc />
    protected override void Awake()
    {
        _camera = Camera.Main;
        if (_abstractInputController is null) return;
        _abstractInputController.MouseTapEvent += HandleTap;
        _abstractInputController.MouseReleaseEvent += HandleRelease;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_abstractInputController is null) return;
        _abstractInputController.MouseTapEvent -= HandleTap;
        _abstractInputController.MouseReleaseEvent -= HandleRelease;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Camera.Main is read only in Awake, so once that camera is gone the hand stays where it
        // is.
        if (!_camera.IsAlive()) return;
        var pointer = Input.PointerPosition;
        // The pointer has only two coordinates; _zDistance supplies the depth at which the hand
        // floats.
        var target = _camera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, _zDistance));
        // _moveVelocity carries the damping speed from one frame to the next and must not be reset
        // or shared between calls.
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, target, ref _moveVelocity, _smoothTime, float.PositiveInfinity, Time.DeltaTime);
    }

    private void HandleTap(Vector3 _)
    {
        _view?.DOLocalRotate(new Vector3(_tapAngle, 0f, 0f), _tapAngleAnimationDuration);
        _viewCircle?.DOScale(0.058f, _tapAngleAnimationDuration);
    }

    private void HandleRelease(Vector3 _)
    {
        // Undoes HandleTap over the same duration: the tilt returns to zero and the ring shrinks
        // from 0.058 to nothing.
        _view?.DOLocalRotate(Vector3.Zero, _tapAngleAnimationDuration);
        _viewCircle?.DOScale(0f, _tapAngleAnimationDuration);
    }
}
