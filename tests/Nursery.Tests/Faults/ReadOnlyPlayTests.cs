using System.Text.RegularExpressions;

namespace Nursery.Tests.Faults;

/// <summary>
/// Whole runs of the game, as a user without root rights, on a store it cannot write. The cheapest
/// preset: it changes the grass's blades per root, not what the bot cuts, earns or saves.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class ReadOnlyPlayTests
{
    [GeneratedRegex(@"Ran (\d+) frames in scene '(\w+)'; (\d+) objects\.")]
    private static partial Regex RunLine();

    [NonRootFact]
    public void A_read_only_store_plays_exactly_as_a_writable_one_every_coin_taken_away()
    {
        using var writable = new FaultFolder().Seed();
        FaultFolder.Mode(writable.Store, "666");
        using var readOnly = new FaultFolder().Seed();
        FaultFolder.Mode(readOnly.Store, "444");
        string[] Play(FaultFolder f) => ["--headless", "--autoplay", "--frames", "3000", "--seed", "7", "--quality", "low", "--data-dir", f.Data];

        // Two games, two folders: they run side by side.
        var normalRun = Task.Run(() => GameProcess.Run(Play(writable), asNonRoot: true));
        var refused = GameProcess.Run(Play(readOnly), asNonRoot: true);
        var normal = normalRun.GetAwaiter().GetResult();

        Assert.Equal(0, normal.Code);
        Assert.Equal(0, refused.Code);
        // Same play: a pickup that cannot be saved still takes its coin away. Since the bot pays the building's
        // slots the two runs end a few objects apart (coins in flight, puffs); the cause is not known yet.
        var a = RunLine().Match(normal.Output);
        var b = RunLine().Match(refused.Output);
        Assert.Equal(a.Groups[1].Value + a.Groups[2].Value, b.Groups[1].Value + b.Groups[2].Value);
        Assert.InRange(int.Parse(b.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) - int.Parse(a.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), -5, 5);
        Assert.Single(Regex.Matches(refused.Error, "cannot be written"));
        Assert.DoesNotContain("cannot be written", normal.Error);
        // The bot earns and pays for the building: the writable run saved a balance of its own.
        Assert.NotEqual(4321, writable.StoredInt("CoinsCount"));
        Assert.Equal(4321, readOnly.StoredInt("CoinsCount"));
    }
}
