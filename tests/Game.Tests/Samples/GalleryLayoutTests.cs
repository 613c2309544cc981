using Game.Tests.Support;

namespace Game.Tests.Samples;

/// <summary>The gallery as it reads on a phone held upright and on a wide screen: captions apart and on screen, apples in their colours.</summary>
public class GalleryLayoutTests
{
    public static TheoryData<int, int, int> StationsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        for (var station = 0; station < 9; station++)
        {
            data.Add(station, 540, 960);
            data.Add(station, 1920, 1080);
        }
        return data;
    }

    private static EngineHost Start(int station, int width, int height)
    {
        var host = GameHost.Start();
        host.FrameTime = 1f / 60f;
        host.SetScreenSize(width, height);
        host.LoadScene("Samples");
        GameHost.Started(host);
        GameHost.Find<SamplesGallery>().Choose(station);
        GameHost.Started(host);
        // Two seconds for the camera to swing over; its rig follows moving pieces, so there is no rest to wait for.
        host.StepSeconds(2f);
        return host;
    }

    /// <summary>A world text's box on the screen, in pixels.</summary>
    private static (float Left, float Right, float Bottom, float Top) OnScreen(WorldText text)
    {
        var camera = Camera.Main!;
        var b = text.Bounds;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = RoomFraming.Corner(b.Min, b.Max, i);
            var p = camera.WorldToScreenPoint(corner);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        return (left, right, bottom, top);
    }

    [Theory]
    [MemberData(nameof(StationsAndScreens))]
    public void A_stations_captions_stay_apart_and_inside_the_screen_width(int station, int width, int height)
    {
        using var host = Start(station, width, height);
        var chosen = GameHost.Find<SamplesGallery>().Stations[station];
        // The captions that stand on the station's floor (the title, keys and legends), not labels riding on moving pieces.
        var captions = chosen.Transform.Children
            .Select(t => t.GameObject.GetComponent<WorldText>())
            .Where(t => t is not null && t.IsActiveAndEnabled && t.Text.Length > 0)
            .Select(t => (Text: t!.Text, Box: OnScreen(t!)))
            .ToList();
        Assert.NotEmpty(captions);
        foreach (var (text, box) in captions)
            Assert.True(box.Left >= 0f && box.Right <= width, $"'{text}' runs off the {width}-wide screen: {box.Left:0}..{box.Right:0}");
        for (var a = 0; a < captions.Count; a++)
        for (var b = a + 1; b < captions.Count; b++)
        {
            var (ta, ba) = captions[a];
            var (tb, bb) = captions[b];
            var apart = ba.Right <= bb.Left || bb.Right <= ba.Left || ba.Top <= bb.Bottom || bb.Top <= ba.Bottom;
            Assert.True(apart, $"'{ta}' and '{tb}' are drawn over each other at {width}x{height}");
        }
    }

    [Fact]
    public void The_orchard_shows_apples_in_different_states_and_lets_no_rotten_one_linger()
    {
        using var host = Start(6, 540, 960);
        var orchard = GameHost.Find<AppleOrchard>();
        var sawRipeBesideAnother = false;
        for (var second = 0; second < 60; second++)
        {
            host.StepSeconds(1f);
            var states = orchard.Apples.Where(a => a.IsAlive()).Select(a => a!.CurrentState).ToList();
            if (states.Any(s => s is AppleWholeState) && states.Distinct().Count() > 1) sawRipeBesideAnother = true;
            Assert.True(states.Count(s => s is AppleRottenState) < 3, $"all three apples rotten at {second} s");
        }
        Assert.True(sawRipeBesideAnother, "the apples never showed a ripe one beside another state");
    }
}
