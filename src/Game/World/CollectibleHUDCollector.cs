/*
 * Flies a picked-up object to its HUD icon by parenting it to the camera and tweening in
 * camera-local space, so the flight still ends at the icon while the camera moves. Start caches
 * two singletons, and Collect falls back to their Instance when a cache is still null.
 */
namespace Game.World;

/// <summary>Flies a collected object from the world to its HUD counter's icon, then removes it.</summary>
public sealed class CollectibleHUDCollector : Behaviour
{
    private const float FlightDuration = 0.5f;

    public ScoreType type;

    [Authored] private Collider? _collider;
    [Authored] private Vector3 _newScale = new(0.2f, 0.2f, 0.2f);
    [NonSerialized] private CameraProjector? _cameraProjector;
    [NonSerialized] private ScoreGroupUIController? _scoreGroupUIController;

    /// <summary>Raised when the flight has ended.</summary>
    public event Action? CollectedFinishedEvent;

    protected override void Start()
    {
        _cameraProjector = CameraProjector.Instance;
        _scoreGroupUIController = ScoreGroupUIController.Instance;
    }

    public void Collect()
    {
        if (_collider is not null) _collider.Enabled = false;
        var projector = _cameraProjector ?? CameraProjector.Instance;
        var cameraTransform = projector?.CameraTransform;
        if (projector is null || cameraTransform is null) return;
        // Keeping the world position stops the object from jumping when its parent changes.
        Transform.SetParent(cameraTransform, worldPositionStays: true);
        var icon = (_scoreGroupUIController ?? ScoreGroupUIController.Instance)?.GetScoreTransform(type);
        var screen = icon is not null ? icon.ScreenPivot : Vector2.Zero;
        // DOLocalMove below needs a point relative to the camera; without an icon the screen
        // position (0, 0) is converted instead.
        var local = projector.ConvertMousePositionToCameraSpace(new Vector3(screen.X, screen.Y, 0f), 1f);
        Tweens.Sequence()
            .Append(Transform.DOLocalMove(local, FlightDuration).SetEase(Ease.OutCubic))
            .Join(Transform.DOScale(_newScale, FlightDuration).SetEase(Ease.OutCubic))
            .OnComplete(() =>
            {
                // Raised before Destroy, so subscribers run while the object still exists.
                CollectedFinishedEvent?.Invoke();
                EngineObject.Destroy(GameObject);
            });
    }
}
