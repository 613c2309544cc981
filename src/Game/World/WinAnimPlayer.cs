namespace Game.World;

/// <summary>Plays a set of celebration bursts together.</summary>
public sealed class WinAnimPlayer : Behaviour
{
    [Authored] private ParticleSystem?[] _threeSources = new ParticleSystem?[3];

    /// <summary>Plays every burst, children included.</summary>
    public void Play()
    {
        foreach (var source in _threeSources) source?.Play(withChildren: true);
    }

    /// <summary>Stops every burst.</summary>
    public void Stop()
    {
        foreach (var source in _threeSources) source?.Stop();
    }
}
