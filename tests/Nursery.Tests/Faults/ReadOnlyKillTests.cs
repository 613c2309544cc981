namespace Nursery.Tests.Faults;

/// <summary>
/// The game, as a user without root rights, killed while its folder is read-only, then started again
/// on it writable. The cheapest preset: it changes the grass's blades per root, nothing saved.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyKillTests
{
    [NonRootFact]
    public void A_process_killed_while_its_store_is_read_only_loses_and_damages_nothing()
    {
        using var folder = new FaultFolder().Seed();
        FaultFolder.Mode(folder.Data, "555");
        var before = folder.StoreBytes();
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "10000000", "--quality", "low", "--data-dir", folder.Data], asNonRoot: true))
        {
            // Wait until the game has met the refusal and gone on playing, then kill it mid-run.
            string? line;
            while ((line = game.StandardError.ReadLine()) is not null && !line.Contains("cannot be written", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            Thread.Sleep(1500);
            Assert.False(game.HasExited);
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.Equal(before, folder.StoreBytes());
        Assert.Equal(4321, folder.StoredInt("CoinsCount"));
        Assert.Empty(folder.SetAside());

        // Writable again, the next run starts from the saved balance and saves on top of it.
        var next = GameProcess.Run(["--headless", "--autoplay", "--frames", "2400", "--quality", "low", "--data-dir", folder.Data], asNonRoot: true);
        Assert.Equal(0, next.Code);
        Assert.DoesNotContain("cannot be written", next.Error);
        Assert.NotEqual(4321, folder.StoredInt("CoinsCount"));
        Assert.Equal("me", folder.StoredText("Keep"));
    }
}
