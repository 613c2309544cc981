namespace Game.Samples;

/// <summary>The win station's action: bursts and a praise line together.</summary>
public sealed class GalleryCelebration : Behaviour
{
    [Authored] private WinAnimPlayer? _bursts;
    [Authored] private WinTextController? _praise;

    /// <summary>Bursts, praise, and the praise hidden again after two seconds.</summary>
    public void Celebrate()
    {
        _bursts?.Play();
        _praise?.ShowText();
        Tweens.DelayedCall(2f, () => _praise?.HideText());
    }
}
