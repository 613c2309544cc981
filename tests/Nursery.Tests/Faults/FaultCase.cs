namespace Nursery.Tests.Faults;

/// <summary>
/// One run of the game as a child process against something broken: how the folder is broken, the
/// command line, the exit code and messages expected, and what must still hold on disk afterwards.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed record FaultCase(
    Action<FaultFolder> Arrange,
    Func<FaultFolder, string[]> Args,
    int Code,
    string[] Messages,
    Action<FaultFolder>? Check = null,
    bool Assets = false,
    Func<FaultFolder, IReadOnlyDictionary<string, string>>? Environment = null)
{
    // The bot plays from the seeded store; the cheapest preset, since only the store matters here (the
    // preset changes the grass's blades per root, not what is cut or saved).
    public const string Play = "--headless --autoplay --frames 1200 --seed 1 --quality low";

    public static string[] Headless(FaultFolder f, string extra = Play) => [.. extra.Split(' '), "--data-dir", f.Data];

    // Unwritable: the balance on disk is exactly what it was.
    public static void GoodStoreKept(FaultFolder f)
    {
        Assert.Equal(4321, f.StoredInt("CoinsCount"));
        Assert.Equal("me", f.StoredText("Keep"));
        Assert.Empty(f.SetAside());
    }

    // Writable: the good keys were kept and play went on from the stored balance (the bot earns and pays).
    public static void GoodStoreGrown(FaultFolder f)
    {
        Assert.Equal("me", f.StoredText("Keep"));
        Assert.NotEqual(4321, f.StoredInt("CoinsCount"));
        Assert.Empty(f.SetAside());
    }

    // One warning per key, in the log file (every warning also goes to stderr, checked by the case's messages).
    public static void OneWarning(FaultFolder f, string key)
        => Assert.Single(File.ReadAllLines(Path.Combine(f.Data, "nursery.log")), l => l.Contains($"Preference '{key}':", StringComparison.Ordinal));

    /// <summary>Runs the case in a fresh folder and checks its exit code, messages and what it left.</summary>
    public void Run(bool asNonRoot = false)
    {
        using var folder = new FaultFolder();
        if (Assets) folder.CopyAssets();
        Arrange(folder);
        var result = GameProcess.Run(Args(folder), asNonRoot, Environment?.Invoke(folder) ?? (Assets ? folder.AssetsEnvironment : null));
        Assert.True(Code == result.Code, $"exit {result.Code}, expected {Code}:\n{result.All}");
        foreach (var message in Messages) Assert.Contains(message, result.All);
        Assert.DoesNotContain("   at ", result.All);
        Assert.DoesNotContain("Unhandled exception", result.All);
        Check?.Invoke(folder);
    }
}
