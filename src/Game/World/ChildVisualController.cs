namespace Game.World;

/// <summary>
/// How a child looks: animation booleans, particles, the face texture under "_BaseMap", the skin and
/// the speech bubble's pop.
/// </summary>
public sealed class ChildVisualController : Behaviour
{
    public const string CryParameter = "Cry";
    public const string HappyParameter = "Happy";
    public const string SleepParameter = "Sleep";
    public const string FaceProperty = "_BaseMap";

    private const float HappyDuration = 3.5f;

    [Authored] private ChildSkin _childSkinType;
    [Authored] private Transform? _toolTipTransform;
    [Authored] private Animator? _childAnimator;
    [Authored] private ParticleSystem? _smellParticle;
    [Authored] private ParticleSystem? _cryParticle;
    [Authored] private ParticleSystem? _crySoundParticle;
    [Authored] private ParticleSystem? _heartsParticle;
    [Authored] private ParticleSystem? _sleepParticle;
    [Authored] private Renderer? _childSkinRenderer;
    [Authored] private DemandToolTipVisualController? _demandToolTipVisualController;
    [NonSerialized] private Material? _childDarkMaterial;
    [NonSerialized] private Texture?[] _darkSkinTexture = new Texture?[3];
    [NonSerialized] private Texture? _childCryFace;
    [NonSerialized] private Texture? _childHappyFace;
    [NonSerialized] private Texture? _childSleepFace;
    [NonSerialized] private bool _skinApplied;
    [NonSerialized] private Tween? _happyCall;

    public ChildSkin SkinType => _childSkinType;

    /// <summary>The "Cry" parameter.</summary>
    public bool IsCrying { get; private set; }

    /// <summary>The "Happy" parameter.</summary>
    public bool IsHappy { get; private set; }

    /// <summary>The "Sleep" parameter.</summary>
    public bool IsAsleep { get; private set; }

    /// <summary>Whether the smell effect plays (diaper demands only).</summary>
    public bool IsSmelling { get; private set; }

    /// <summary>The face shown now.</summary>
    public Texture? CurrentFace => _childSkinRenderer?.Material.GetTexture(FaceProperty);

    /// <summary>The speech bubble.</summary>
    public Transform? ToolTipTransform => _toolTipTransform;

    /// <summary>Hands over the faces and the dark body material, which are made in code rather than authored.</summary>
    public void SetLook(Texture cryFace, Texture happyFace, Texture sleepFace, Texture[] darkFaces, Material? darkMaterial)
    {
        _childCryFace = cryFace;
        _childHappyFace = happyFace;
        _childSleepFace = sleepFace;
        for (var i = 0; i < _darkSkinTexture.Length && i < darkFaces.Length; i++) _darkSkinTexture[i] = darkFaces[i];
        _childDarkMaterial = darkMaterial;
        _skinApplied = false;
    }

    /// <summary>The face texture of a state for this child's skin (0 cry, 1 happy, 2 sleep).</summary>
    public Texture? FaceOf(int state) => state switch
    {
        0 => _childCryFace,
        1 => _childHappyFace,
        _ => _childSleepFace,
    };

    protected override void OnEnable()
    {
        ApplySkin();
        if (_toolTipTransform is not null) _toolTipTransform.LocalScale = Vector3.Zero;
        Clear();
        SetChildSleep();
    }

    public void ShowDemand(ResourceType resourceType)
    {
        _demandToolTipVisualController?.SetResourceType(resourceType);
        SetCrying(resourceType);
        if (_toolTipTransform is null) return;
        var bubble = _toolTipTransform;
        Tweens.Kill(bubble);
        bubble.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            Tweens.Kill(bubble);
            bubble.DOScale(1.1f, 0.35f).SetLoops(-1, LoopType.Yoyo);
        });
    }

    public void HideDemand(Action? callback)
    {
        if (_toolTipTransform is not null)
        {
            Tweens.Kill(_toolTipTransform);
            _toolTipTransform.DOScale(0f, 0.5f).SetEase(Ease.InBack);
        }
        SetChildHappy();
        _happyCall?.Kill();
        _happyCall = Tweens.DelayedCall(HappyDuration, () =>
        {
            _happyCall = null;
            if (!this.IsAlive() || !IsActiveAndEnabled) return;
            SetChildSleep();
            callback?.Invoke();
        });
    }

    // A child switched off while happy must not wake up later and ask for something while nobody sees it.
    protected override void OnDisable()
    {
        _happyCall?.Kill();
        _happyCall = null;
        // The bubble's endless pulse would otherwise keep it on screen after the child comes back asleep.
        if (_toolTipTransform is not null) Tweens.Kill(_toolTipTransform);
    }

    public void SetChildHappy()
    {
        Clear();
        IsHappy = true;
        _childAnimator?.SetBool(HappyParameter, true);
        _heartsParticle?.Play();
        GameSounds.Play(GameSound.Giggle, Transform.Position);
        SetFace(_childHappyFace);
    }

    public void SetChildSleep()
    {
        Clear();
        IsAsleep = true;
        _childAnimator?.SetBool(SleepParameter, true);
        _sleepParticle?.Play();
        SetFace(_childSleepFace);
    }

    private void SetCrying(ResourceType type)
    {
        Clear();
        IsCrying = true;
        IsSmelling = type == ResourceType.Diaper;
        _childAnimator?.SetBool(CryParameter, true);
        _cryParticle?.Play();
        if (IsSmelling) _smellParticle?.Play();
        _crySoundParticle?.Play();
        // The cry's sound plays with its sound effect, so a child without one cries silently.
        if (_crySoundParticle is not null) GameSounds.Play(GameSound.Cry, Transform.Position, 0.7f);
        SetFace(_childCryFace);
    }

    private void Clear()
    {
        IsCrying = false;
        IsHappy = false;
        IsAsleep = false;
        IsSmelling = false;
        if (_childAnimator is not null)
        {
            _childAnimator.SetBool(CryParameter, false);
            _childAnimator.SetBool(HappyParameter, false);
            _childAnimator.SetBool(SleepParameter, false);
        }
        _smellParticle?.Stop();
        _cryParticle?.Stop();
        _crySoundParticle?.Stop();
        _heartsParticle?.Stop();
        _sleepParticle?.Stop();
    }

    private void ApplySkin()
    {
        if (_skinApplied || _childSkinType != ChildSkin.Dark) return;
        _skinApplied = true;
        if (_darkSkinTexture[0] is not null) _childCryFace = _darkSkinTexture[0];
        if (_darkSkinTexture[1] is not null) _childHappyFace = _darkSkinTexture[1];
        if (_darkSkinTexture[2] is not null) _childSleepFace = _darkSkinTexture[2];
        if (_childSkinRenderer is not null && _childDarkMaterial is not null) _childSkinRenderer.SharedMaterial = _childDarkMaterial;
    }

    private void SetFace(Texture? face)
    {
        if (face is null || _childSkinRenderer is null) return;
        _childSkinRenderer.Material.SetTexture(FaceProperty, face);
    }
}
