namespace KiruGames;

/// <summary>Log channels as bits of a mask; note that <see cref="None"/> is the bit 1, not 0.</summary>
[Flags]
public enum Channel : uint
{
    None = 1,
    Info = 2,
    Warning = 4,
    Assert = 8,
    Enemy = 16,
    Analytics = 32,
    Player = 64,
    AI = 128,
    UI = 256,
    Level = 512,
    Ftue = 1024,
    Upgrades = 2048,
    Audio = 4096,
    Performance = 8192,
    Network = 16384,
    Input = 32768,
}
