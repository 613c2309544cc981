using System.Collections;

namespace KiruGames.AppRating;

/// <summary>
/// Asks the player to rate the game at chosen levels or when game code calls
/// <see cref="RateAndReview"/>; where the platform's review dialog fails, opens the game's store page.
/// </summary>
public sealed class AppRatingManager : Singleton<AppRatingManager>
{
    [Authored] private bool _rateUsEnabled = true;
    [Authored] private List<int> _rateUsLevels = new() { 3, 20 };
    [Authored] private string _storePageUrl = string.Empty;
    [NonSerialized] private IReviewManager? _reviewManager;
    [NonSerialized] private object? _playReviewInfo;
    [NonSerialized] private Routine? _reviewRoutine;
    [NonSerialized] private LevelManager? _levelManager;

    protected override void Start()
    {
        _reviewRoutine = StartRoutine(InitReview(false));
        _levelManager = LevelManager.Instance;
        if (_levelManager is not null) _levelManager.LevelUpEvent += OnLevelUp;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        // The level manager may outlive this scene object; it must not call into a destroyed manager.
        if (_levelManager.IsAlive()) _levelManager!.LevelUpEvent -= OnLevelUp;
    }

    /// <summary>Starts a review prompt.</summary>
    [OverlayButton]
    public void RateAndReview() => StartRoutine(LaunchReview());

    /// <summary>Opens the game's page in the store (in the browser on the desktop).</summary>
    [OverlayButton]
    public void DirectlyOpen()
    {
        if (string.IsNullOrWhiteSpace(_storePageUrl))
        {
            Log.Warning("The store page address is not set; nothing was opened.", this);
            return;
        }
        Browser.OpenUrl(_storePageUrl);
    }

    /// <summary>Handler of the level manager's level-up: a prompt at the listed levels.</summary>
    public void OnLevelUp(int levelIndex)
    {
        if (_rateUsEnabled && _rateUsLevels is not null && _rateUsLevels.Contains(levelIndex)) RateAndReview();
    }

    private IEnumerator InitReview(bool force)
    {
        _reviewManager ??= ReviewPlatform.CreateManager();
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error is null) _playReviewInfo = request.Result;
        else if (force) DirectlyOpen();
    }

    private IEnumerator LaunchReview()
    {
        if (_playReviewInfo is null)
        {
            if (_reviewRoutine is not null) StopRoutine(_reviewRoutine);
            _reviewRoutine = StartRoutine(InitReview(true));
            yield return _reviewRoutine;
            // A forced preparation that failed has opened the store page already; there is nothing to launch.
            if (_playReviewInfo is null) yield break;
        }
        _reviewManager ??= ReviewPlatform.CreateManager();
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch;
        _playReviewInfo = null;
        if (launch.Error is not null) DirectlyOpen();
    }
}
