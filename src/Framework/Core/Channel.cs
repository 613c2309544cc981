namespace KiruGames;

/// <summary>Log channels as bits of a mask; note that <see cref="None"/> is the bit 1, not 0.</summary>
[Flags]
public enum Channel : uint
{
    /// <summary>The always-on channel (bit 1).</summary>
    None = 1,
    /// <summary>General information.</summary>
    Info = 2,
    /// <summary>Warnings.</summary>
    Warning = 4,
    /// <summary>Failed assertions.</summary>
    Assert = 8,
    /// <summary>Enemies.</summary>
    Enemy = 16,
    /// <summary>Analytics events.</summary>
    Analytics = 32,
    /// <summary>The player character.</summary>
    Player = 64,
    /// <summary>Computer-controlled behaviour.</summary>
    AI = 128,
    /// <summary>User interface.</summary>
    UI = 256,
    /// <summary>Level flow.</summary>
    Level = 512,
    /// <summary>First-time user experience.</summary>
    Ftue = 1024,
    /// <summary>Upgrades.</summary>
    Upgrades = 2048,
    /// <summary>Sound.</summary>
    Audio = 4096,
    /// <summary>Performance figures.</summary>
    Performance = 8192,
    /// <summary>Network traffic.</summary>
    Network = 16384,
    /// <summary>Input.</summary>
    Input = 32768,
}
