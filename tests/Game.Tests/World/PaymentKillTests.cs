using System.Diagnostics;
using System.Globalization;
using Game.Tests.Support;
using KiruGames.Serialization;

namespace Game.Tests.World;

/// <summary>
/// The bot pays slots in a real process that is killed (SIGKILL) at random moments and started again on the
/// same store: the balance plus every slot's stored payment never falls and never passes what was earned.
/// </summary>
public class PaymentKillTests
{
    private const int Rounds = 12;
    private const int StartingBalance = 1500;
    // What one frame may earn after the last line the process printed (a served child pays at most 30).
    private const int OneFrameOfEarnings = 120;

    private sealed record Report(long Total, long Earned, bool Paying);

    private static Process Payer(string data, int seed)
    {
        var program = typeof(SlotPayerMarker).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", [program, data, AssetLibrary.FindDefaultRoot(), seed.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    /// <summary>The balance plus every slot's payment as they are on disk.</summary>
    private static long StoredTotal(string data)
    {
        using var store = PreferenceDatabase.Open(data);
        long total = store.GetInt(PlayerMoneyController.MoneyCountKey, 0);
        foreach (var key in store.Keys.Where(k => k.StartsWith("GroundSlot_", StringComparison.Ordinal)))
        {
            if (Serializer.Parse(store.GetString(key), key).TryGetValue("_payedPrice", out var paid))
                total += int.Parse(paid, CultureInfo.InvariantCulture);
        }
        return total;
    }

    private static Report Parse(string line)
    {
        var parts = line.Split(' ');
        return new Report(long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture), parts[5] == "1");
    }

    [Fact]
    public void Killed_at_random_moments_while_paying_the_balance_and_the_paid_slots_are_conserved()
    {
        using var data = new TempFolder();
        using (var seed = PreferenceDatabase.Open(data.Path))
        {
            seed.SetInt(PlayerMoneyController.MoneyCountKey, StartingBalance);
            // The garden counts as mown, so every frame goes to paying and none to mowing.
            seed.SetInt(GrassSerialization.KeyFor(1), GrassSerialization.CleenedValue);
            seed.Save();
        }
        var random = new Random(12);
        var killedWhilePaying = 0;
        var rounds = new List<string>();
        var before = StoredTotal(data.Path);
        for (var round = 0; round < Rounds; round++)
        {
            Report? last = null;
            using (var child = Payer(data.Path, round + 1))
            {
                // The first line means the scene is up; then the kill comes at a random moment of play.
                var first = child.StandardOutput.ReadLine();
                if (first is not null) last = Parse(first);
                var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
                var reader = new Thread(() =>
                {
                    while (child.StandardOutput.ReadLine() is { } line) lines.Enqueue(line);
                })
                { IsBackground = true };
                reader.Start();
                // Wait for a payment under way (a few seconds at most), then kill a random moment into it.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(4);
                var seenPaying = 0;
                var wanted = random.Next(1, 6);
                while (DateTime.UtcNow < deadline && seenPaying < wanted)
                {
                    while (lines.TryPeek(out var line) && lines.Count > 1)
                    {
                        lines.TryDequeue(out _);
                        if (Parse(line).Paying) seenPaying++;
                    }
                    Thread.Sleep(1);
                }
                Thread.Sleep(random.Next(0, 30));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                reader.Join(TimeSpan.FromSeconds(5));
                foreach (var line in lines) last = Parse(line);
            }
            if (last is { Paying: true }) killedWhilePaying++;
            var after = StoredTotal(data.Path);
            rounds.Add($"{after} paying {last?.Paying}");
            Assert.True(after >= before, $"round {round}: {after} on disk after the kill, {before} before the run");
            if (last is not null)
            {
                Assert.True(after >= last.Total, $"round {round}: {after} on disk, {last.Total} committed before the kill");
                Assert.True(after <= before + last.Earned + OneFrameOfEarnings, $"round {round}: {after} on disk, at most {before + last.Earned} earned");
            }
            before = after;
        }
        Assert.True(killedWhilePaying >= 3, $"only {killedWhilePaying} kills came while a slot was being paid: {string.Join("; ", rounds)}");
        using var store = PreferenceDatabase.Open(data.Path);
        Assert.Contains(store.Keys, k => k.StartsWith("GroundSlot_", StringComparison.Ordinal));
    }
}
