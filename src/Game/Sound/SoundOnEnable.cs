namespace Game.Sound;

/// <summary>
/// Plays a sound when its object is switched on during play (a door opening, a popup sliding in).
/// Objects switched on while a scene is being put back as it was stored stay quiet.
/// </summary>
public sealed class SoundOnEnable : Behaviour
{
    [Authored] private GameSound _sound = GameSound.PopupWhoosh;
    [Authored] private float _volume = 1f;
    [Authored] private bool _flat;

    protected override void OnEnable()
    {
        if (GameAudio.Instance is not { IsSettled: true }) return;
        if (_flat) GameSounds.PlayFlat(_sound, _volume);
        else GameSounds.Play(_sound, Transform.Position, _volume);
    }
}
