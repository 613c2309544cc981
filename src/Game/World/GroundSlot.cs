using System.Collections;
using System.Globalization;
using KiruGames.Serialization;

namespace Game.World;

/// <summary>
/// A plot on the floor with a price: standing on it drains the wallet into it step by step, and once
/// paid it opens its building and tells its progression step. What was paid is stored, so a slot
/// resumes where it was left.
/// </summary>
public sealed partial class GroundSlot : Behaviour, ISerializableComponent
{
    private const float PopInDuration = 0.7f;
    private const float OpenPopDuration = 0.5f;
    private const float CornerPulseScale = 1.1f;
    private const float CornerPulseDuration = 0.6f;
    private const float FirstWait = 0.025f;
    private const float WaitFactor = 0.25f;
    private const int SmallStep = 1;
    private const int LargeStep = 10;
    private const int SmallStepThreshold = 50;
    private const int WaitStepMultiple = 25;
    private const int CoinEvery = 3;
    private const float SmokeLifetime = 2f;
    private const float CoinFlightDuration = 0.5f;

    [Authored] private PlayerInteractionController? _playerInteractionController;
    [Authored] private GroundSlotProgressBar? _groundSlotProgressBar;
    [Authored] private Transform? _cornerSpriteTransform;
    [Authored] private string _description = string.Empty;
    [Authored] private int _costValue;
    [Authored] private WorldText? _descriptionText;
    [Authored] private WorldText? _costText;
    [Authored] private GameObject? _buildingToOpenObject;
    [Authored] private GameObject? _arrowObject;
    [Authored] private ParticleSystem? _smokeParticle;
    [PreferenceValue] private int _payedPrice;
    [NonSerialized] private int _currentCostValue;
    [NonSerialized] private Routine? _paymentRoutine;
    [NonSerialized] private bool _isOpened;
    [NonSerialized] private Tweener<Vector3>? _popIn;
    [NonSerialized] private Tweener<Vector3>? _cornerPulse;

    /// <summary>Raised once, when the slot opens its building.</summary>
    public event Action? AddStepEvent;

    /// <summary>Raised after each collect step with the amount paid into the slot.</summary>
    public event Action<GroundSlot, int>? PaidEvent;

    /// <summary>The full price.</summary>
    public int CostValue => _costValue;

    /// <summary>What has been paid so far.</summary>
    public int PayedPrice => _payedPrice;

    /// <summary>What is still to pay.</summary>
    public int CurrentCostValue => _currentCostValue;

    /// <summary>True while a payment routine runs.</summary>
    public bool IsPaying => _paymentRoutine is { IsDone: false };

    /// <summary>True once the building has been opened.</summary>
    public bool IsOpened => _isOpened;

    /// <summary>The zone the player stands in to pay.</summary>
    public PlayerInteractionController? Zone => _playerInteractionController;

    /// <summary>What the slot opens.</summary>
    public GameObject? BuildingToOpen => _buildingToOpenObject;

    protected override void OnEnable()
    {
        _popIn?.Kill();
        Transform.LocalScale = Vector3.Zero;
        _popIn = Transform.DOScale(Vector3.One, PopInDuration).SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        // The routine stops with the object; forget it so a later stay can start a new one.
        _paymentRoutine = null;
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        _popIn?.Kill();
        _cornerPulse?.Kill();
    }

    private void Init()
    {
        if (_cornerSpriteTransform is not null)
        {
            _cornerPulse = _cornerSpriteTransform.DOScale(CornerPulseScale, CornerPulseDuration).SetLoops(-1, LoopType.Yoyo);
        }
        ClampStoredPayment();
        _currentCostValue = _costValue - _payedPrice;
        if (_descriptionText is not null) _descriptionText.Text = _description;
        ShowCost();
        _groundSlotProgressBar?.SetCostValue(_costValue);
        _groundSlotProgressBar?.Fill(_currentCostValue);
        _buildingToOpenObject?.SetActive(false);
        if (_playerInteractionController is not null)
        {
            _playerInteractionController.AddPlayerStayAction(StartPayment);
            _playerInteractionController.AddPlayerEnteredAction(HideArrow);
            _playerInteractionController.AddPlayerExitAction(ShowArrow);
        }
        if (_currentCostValue == 0) OpenBuilding();
    }

    // A stored payment outside 0..price (an older, larger price or a hand-edited entry) would leave
    // the slot unable to open or make it report money nobody paid.
    private void ClampStoredPayment()
    {
        var clamped = Math.Clamp(_payedPrice, 0, Math.Max(0, _costValue));
        if (clamped == _payedPrice) return;
        PreferenceStore.Report(SerializationSettings.Key, string.Format(CultureInfo.InvariantCulture,
            "ground slot '{0}' had {1} stored as paid for a price of {2}; it counts {3}", Name, _payedPrice, _costValue, clamped));
        _payedPrice = clamped;
    }

    private void StartPayment()
    {
        // One routine per slot: a stay that comes while one still runs starts none.
        if (_isOpened || IsPaying || _playerInteractionController is null) return;
        var player = _playerInteractionController.GetPlayerController();
        if (player is null || player.GetMoneyCount() <= 0) return;
        _paymentRoutine = StartRoutine(Pay(player));
    }

    private IEnumerator Pay(PlayerController player)
    {
        var borrowingWaitTime = FirstWait;
        var howMuchMoneyWillTake = Math.Min(player.GetMoneyCount(), _currentCostValue);
        var i = 0;
        while (i < howMuchMoneyWillTake && _playerInteractionController!.IsPlayerEntered())
        {
            var step = howMuchMoneyWillTake - i <= SmallStepThreshold ? SmallStep : LargeStep;
            // Never more than the wallet holds now or the slot still asks for.
            step = Math.Min(step, Math.Min(player.GetMoneyCount(), _currentCostValue));
            if (step <= 0) break;
            i += step;
            if (i % CoinEvery == 0) PlayCoinAnimation(player);
            Collect(player, step);
            if (_isOpened) break;
            if (_currentCostValue % WaitStepMultiple == 0) borrowingWaitTime *= WaitFactor;
            var end = Time.TimeSinceStart + borrowingWaitTime;
            do
            {
                yield return null;
            }
            while (Time.TimeSinceStart < end);
        }
        _paymentRoutine = null;
    }

    private void Collect(PlayerController player, int amount)
    {
        // The balance, the slot's entry and, for a step's last payment, the step it completes go to disk in
        // one commit: a crash between them loses none and never leaves a paid step that did not advance.
        using (PreferenceStore.HoldCommits())
        {
            player.ChangeMoneyCount(-amount, saveStore: false);
            _payedPrice += amount;
            Save(true);
            _currentCostValue = _costValue - _payedPrice;
            ShowCost();
            _groundSlotProgressBar?.Fill(_currentCostValue);
            PaidEvent?.Invoke(this, amount);
            if (_currentCostValue == 0) OpenBuilding();
            Serializer.ForceSave();
        }
    }

    private void ShowCost()
    {
        if (_costText is not null) _costText.Text = _currentCostValue.ToString(CultureInfo.InvariantCulture);
    }

    private void PlayCoinAnimation(PlayerController player)
    {
        var template = player.GetMoneyObject();
        if (template is null) return;
        var from = player.Transform.Position + Vector3.UnitY * 2f + player.Transform.Forward * 0.5f;
        var coin = EngineObject.Instantiate(template, from, GameRandom.Rotation);
        coin.Transform.LocalScale = new Vector3(0.5f);
        coin.Transform.DOJump(Transform.Position, 0.8f, 1, CoinFlightDuration).SetEase(Ease.InCirc);
        Tweens.Sequence()
            .Append(coin.Transform.DOScale(1.25f, CoinFlightDuration / 2f))
            .Append(coin.Transform.DOScale(1f, CoinFlightDuration / 2f));
        EngineObject.Destroy(coin, CoinFlightDuration);
    }

    private void OpenBuilding()
    {
        if (_isOpened) return;
        _isOpened = true;
        if (_buildingToOpenObject is not null)
        {
            _buildingToOpenObject.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            _buildingToOpenObject.SetActive(true);
            var scale = _buildingToOpenObject.Transform.LocalScale;
            _buildingToOpenObject.Transform.LocalScale = Vector3.Zero;
            _buildingToOpenObject.Transform.DOScale(scale, OpenPopDuration).SetEase(Ease.OutBack);
        }
        if (_smokeParticle is not null)
        {
            _smokeParticle.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            _smokeParticle.Play();
            EngineObject.Destroy(_smokeParticle.GameObject, SmokeLifetime);
        }
        AddStepEvent?.Invoke();
        EngineObject.Destroy(GameObject);
    }

    private void HideArrow() => _arrowObject?.SetActive(false);

    private void ShowArrow() => _arrowObject?.SetActive(true);
}
