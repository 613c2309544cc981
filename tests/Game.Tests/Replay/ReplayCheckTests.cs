/*
 * A bot plays the main scene while a recorder writes the run to a file, and the file is then
 * replayed twice. The first replay uses the same assets and must match throughout, which shows
 * that a later mismatch comes from the content. The second uses a copy of the assets with one
 * price altered and must stop where the stored coins diverge.
 */
using Game.Tests.Support;

namespace Game.Tests.Replay;

/// <summary>A recorded bot run replayed against changed content stops at the first frame that differs and names it.</summary>
public sealed class ReplayCheckTests
{
    /// <summary>
    /// The recorder is attached before the bot and the scene exist, so it covers the run from its
    /// start. Being declared last, it is disposed before the host.
    /// </summary>
    private static void RecordBotRun(string file, string? assets, int frames)
    {
        using var host = GameHost.Start(assets: assets);
        using var recorder = new RunRecorder(file, host.Runtime, new Dictionary<string, string>(), "test");
        AutoplayBot.Create();
        host.LoadScene("Main");
        host.Step(frames);
    }

    /// <summary>
    /// The caller owns both the returned replay and the host, and disposes the replay first.
    /// </summary>
    private static RunReplay Replay(RunRecording recording, string? assets, out EngineHost host)
    {
        host = GameHost.Start(assets: assets);
        var replay = new RunReplay(recording, host.Runtime);
        AutoplayBot.Create();
        while (replay.Next(out var dt, out var realtime)) host.Runtime.RunFrame(dt, realtime);
        return replay;
    }

    [Fact]
    public void A_changed_price_stops_the_replay_at_the_first_frame_the_wallet_differs()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "bot.nrec");
        RecordBotRun(file, null, 2400);

        // The same run, unchanged, matches every frame.
        using (var recording = RunRecording.Open(file))
        {
            var same = Replay(recording, null, out var host);
            using (host)
            using (same)
            {
                Assert.Null(same.Mismatch);
                Assert.Equal(2400, same.FramesReplayed);
            }
        }

        // Mia now pays 9 for milk instead of 8.
        using var assets = new GameAssets();
        // `GameAssets` copies templates and grass but leaves the scenes folder empty, so the main
        // scene has to be brought in here.
        foreach (var scene in Directory.EnumerateFiles(Path.Combine(AssetLibrary.FindDefaultRoot(), "scenes")))
            File.Copy(scene, Path.Combine(assets.Root, "scenes", Path.GetFileName(scene)), overwrite: true);
        var room = Path.Combine(assets.Root, "templates", "Room1.template.json");
        var text = File.ReadAllText(room);
        // Replace does nothing when the text is absent, so a reformatted template is caught here
        // and not as a puzzling clean replay.
        Assert.Contains("\"_moneyPayForMilk\": 8 }", text);
        File.WriteAllText(room, text.Replace("\"_moneyPayForMilk\": 8 }", "\"_moneyPayForMilk\": 9 }"));

        using (var recording = RunRecording.Open(file))
        {
            var changed = Replay(recording, assets.Root, out var host);
            using (host)
            using (changed)
            {
                Assert.NotNull(changed.Mismatch);
                Assert.Contains("store 'CoinsCount'", changed.Mismatch!.What);
                Assert.Equal(changed.FramesReplayed, changed.Mismatch.Frame);
                // The runs must agree at the start and part before the 2400 recorded frames end.
                Assert.InRange(changed.Mismatch.Frame, 1, 2399);
            }
        }
    }
}
