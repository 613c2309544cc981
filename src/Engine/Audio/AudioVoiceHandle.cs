namespace Engine.Audio;

/// <summary>Names one started sound; calls with a handle whose sound has ended do nothing.</summary>
public readonly record struct AudioVoiceHandle(int Index, int Generation)
{
    /// <summary>A handle that names no sound (a play that found no free voice).</summary>
    public static AudioVoiceHandle None => new(-1, 0);

    public bool IsNone => Index < 0;
}
