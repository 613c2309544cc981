using Engine;

namespace KiruGames;

/// <summary>Advances the manually updated tweens in steps of just over <c>_interval</c> seconds.</summary>
public sealed class TweenManualUpdater : Behaviour
{
    [Authored] private float _interval = 0.016f;
    [NonSerialized] private float _deltaTime;

    protected override void Update()
    {
        if (_deltaTime > _interval)
        {
            Tweens.ManualUpdate(_deltaTime, Time.UnscaledDeltaTime);
            _deltaTime = 0f;
        }
        _deltaTime += Time.DeltaTime;
    }
}
