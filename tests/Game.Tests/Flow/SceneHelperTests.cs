/*
 * Checks three small scene helpers, each in a scene of its own that holds little more than the
 * component under test. One colours the ground at load and restores it when destroyed, one creates
 * particle effects ahead of use and removes them, and one switches logging off. The hosts are
 * stepped by frames or seconds where an effect takes time. The log test changes a static switch
 * that outlives its host, so it has to put it back.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class SceneHelperTests
{
    [Fact]
    public void The_ground_takes_one_of_its_colours_per_load_and_gets_its_own_back_when_the_view_goes()
    {
        using var assets = new GameAssets();
        assets.Scene("View", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Ground", "components": [ { "type": "MeshFilter", "_primitive": "Plane" }, { "type": "MeshRenderer", "_color": "#123456FF" } ] },
              { "name": "View", "components": [ { "type": "ViewManager", "_ground": "@Ground:MeshRenderer",
                  "_colors": [ { "Ground": "#FF0000FF" }, { "Ground": "#00FF00FF" }, { "Ground": "#0000FFFF" } ] } ] }
            ] }
            """);
        var seen = new HashSet<Color>();
        // Each seed gets a fresh host on the same assets, so the random choice differs between
        // rounds while the scene stays the same.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var host = GameHost.Start(assets: assets.Root, seed: seed);
            host.LoadScene("View");
            GameHost.Started(host);
            var ground = GameHost.Find<MeshRenderer>();
            var original = Color.TryParseHex("#123456FF", out var c) ? c : default;
            // The colour must be noted while the view still exists, because destroying it below
            // puts the original back.
            seen.Add(ground.SharedMaterial.Color);
            EngineObject.Destroy(GameHost.Find<ViewManager>().GameObject);
            host.StepUntil("the ground gets its own colour back", () => ground.SharedMaterial.Color == original, 10);
            Assert.Equal(original, ground.SharedMaterial.Color);
        }
        // Subset takes the allowed set first: whatever was seen must be red, green or blue, but
        // not all three have to turn up in twelve loads. The next check only rules out that one
        // colour is always taken.
        Assert.Subset(new HashSet<Color> { new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1) }, seen);
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Each_particle_effect_is_made_once_out_of_sight_and_gone_five_seconds_later()
    {
        using var assets = new GameAssets();
        assets.Scene("Warm", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Sparks", "active": false, "components": [ { "type": "ParticleSystem" } ] },
              { "name": "Smoke", "active": false, "components": [ { "type": "ParticleSystem" } ] },
              { "name": "Loader", "components": [ { "type": "ParticleSystemLoader", "_spawnPostion": [0, -50, 0],
                  "_particleSystems": ["@Sparks:ParticleSystem", "@Smoke:ParticleSystem"] } ] }
            ] }
            """);
        using var host = assets.Start();
        host.FrameTime = 0.1f;
        host.LoadScene("Warm");
        GameHost.Started(host);
        // The two source effects stay at the default height, so y = -50 from _spawnPostion picks
        // out the copies. The list is kept because a later search would no longer find copies that
        // are gone.
        var copies = EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true).Where(p => p.Transform.Position.Y == -50f).ToList();
        Assert.Equal(2, copies.Count);
        // 4.8 s and then 0.4 s more bracket the five seconds: still alive just before, gone at 5.2
        // s, with frames of 0.1 s leaving some slack on both sides.
        host.StepSeconds(4.8f);
        Assert.All(copies, c => Assert.True(c.IsAlive()));
        host.StepSeconds(0.4f);
        Assert.All(copies, c => Assert.False(c.IsAlive()));
    }

    [Fact]
    public void The_log_switch_says_so_and_then_silences_the_log()
    {
        using var assets = new GameAssets();
        assets.Scene("Quiet", """{ "objects": [ { "name": "Switch", "components": [ { "type": "DebugLogController" } ] } ] }""");
        // Capturing starts before the scene loads, since the switch writes its message during
        // loading, just before it turns the log off.
        using var capture = Log.Capture();
        using var host = assets.Start();
        try
        {
            host.LoadScene("Quiet");
            Log.Info("after the switch");
            Assert.Contains("DebugLogController: Disabling debug logs", capture.Messages);
            Assert.DoesNotContain("after the switch", capture.Messages);
        }
        finally
        {
            // Log.Enabled is static, so leaving it off would silence the tests that run later;
            // finally restores it even when a check fails.
            Log.Enabled = true;
        }
    }
}
