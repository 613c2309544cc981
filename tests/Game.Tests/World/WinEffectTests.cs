/*
 * Plays the praise text and the particle bursts in one small scene. The text is shown once and its
 * scale followed through a full punch, then shown six times quickly to check the wording and the
 * overlapping punches. The bursts are started and stopped last, and do not depend on the text.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class WinEffectTests
{
    [Fact]
    public void Each_praise_differs_from_the_last_and_a_second_punch_starts_on_top_of_the_first()
    {
        using var assets = new GameAssets();
        // The null between the two burst sources checks that the player copes with an empty entry
        // in its list.
        assets.Scene("Win", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Praise", "components": [ { "type": "WorldText", "enabled": false },
                  { "type": "WinTextController", "_winText": "@Praise:WorldText", "_orderInLayer": 7, "_winTexts": ["Great!", "Super!", "Wow!"] } ] },
              { "name": "Bursts", "components": [ { "type": "WinAnimPlayer", "_threeSources": ["@Bursts/A:ParticleSystem", null, "@Bursts/B:ParticleSystem"] } ],
                "children": [ { "name": "A", "components": [ { "type": "ParticleSystem", "_playOnAwake": false } ] },
                              { "name": "B", "components": [ { "type": "ParticleSystem", "_playOnAwake": false } ] } ] }
            ] }
            """);
        using var host = assets.Start();
        // At 0.02 seconds a frame, half a second is 25 frames and `Step(5)` is a tenth of a
        // second.
        host.FrameTime = 0.02f;
        host.LoadScene("Win");
        GameHost.Started(host);
        var win = GameHost.Find<WinTextController>();
        var text = GameHost.Find<WorldText>();
        Assert.Equal(7, text.SortingOrder);
        Assert.False(win.IsShown);
        win.ShowText();
        Assert.True(win.IsShown);
        host.StepSeconds(0.5f);
        // The punch peaks at 1.3 halfway and is back at 1 after a full second, so it must have
        // ended before the quick shows begin.
        Assert.Equal(1.3f, win.Transform.LocalScale.X, 2);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, win.Transform.LocalScale.X, 2);

        // Shows in quick succession each start a punch from wherever the last one had got to.
        var seen = new List<string>();
        // With three texts picked evenly and independently, six shows would avoid a repeat only
        // about 13% of the time (2/3 to the fifth power), so six are enough to expose most
        // careless picks.
        for (var i = 0; i < 6; i++)
        {
            win.ShowText();
            seen.Add(win.CurrentText!);
            host.Step(5);
        }
        // Only neighbours are compared; a text may come back after another has been shown.
        for (var i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.True(win.Transform.LocalScale.X > 1.05f);
        win.HideText();
        Assert.False(win.IsShown);

        var bursts = GameHost.Find<WinAnimPlayer>();
        bursts.Play();
        host.StepUntil("both bursts play", () => EngineObject.FindObjectsOfType<ParticleSystem>().All(p => p.IsPlaying), 10);
        bursts.Stop();
        Assert.All(EngineObject.FindObjectsOfType<ParticleSystem>(), p => Assert.False(p.IsEmitting));
    }
}
