using System.Numerics;

namespace Game.Sound;

/// <summary>
/// Where game code asks for a sound. Without a <see cref="GameAudio"/> in the scene (tests,
/// sample scenes) every call does nothing.
/// </summary>
public static class GameSounds
{
    /// <summary>Plays a sound at a point in the world.</summary>
    public static void Play(GameSound sound, Vector3 position, float volume = 1f, float pitch = 1f)
        => GameAudio.Instance?.PlayAt(sound, position, volume, pitch);

    /// <summary>Plays a sound flat, as the interface's own (popups, fanfares).</summary>
    public static void PlayFlat(GameSound sound, float volume = 1f)
    {
        if (GameAudio.Instance is not null) AudioSystem.Current.Play(GameSoundLibrary.Get(sound), volume);
    }

    /// <summary>A collected coin, climbing in pitch over a quick run.</summary>
    public static void Coin(Vector3 position) => GameAudio.Instance?.PlayCoin(position);
}
