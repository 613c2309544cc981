namespace Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): 3D sounds fade and pan from here.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Current.Listener = this;

    protected override void OnDisable()
    {
        var audio = AudioSystem.Current;
        if (audio.Listener == this) audio.Listener = null;
    }
}
