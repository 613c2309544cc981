/*
 * Runs a radar indicator inside a small scene built as JSON, and checks its border geometry
 * directly as well. Start writes the scene with a target at a chosen place, loads it and lets it
 * start; the tests then read the radar singleton and find the indicator and arrow by object name.
 * The placement test compares screen pixels and angle, and the visibility test moves and clears
 * the target while frames are stepped. The border point test needs no host, because BorderPoint is
 * static and works on plain numbers.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class RadarTests
{
    // A camera 10 up and 10 back looking down 45° at the player at the origin, which sits mid-screen.
    private static EngineHost Start(GameAssets assets, Vector3 target)
    {
        // With two dollar signs only doubled braces are holes, so the single braces of the JSON
        // stay literal and just the target's coordinates are filled in.
        assets.Scene("Radar", $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 10, -10], "rotation": [45, 0, 0], "components": [ { "type": "Camera" } ] },
              { "name": "Player" },
              { "name": "Target", "position": [{{target.X}}, {{target.Y}}, {{target.Z}}] },
              { "name": "HUD", "components": [ { "type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1] }, { "type": "Canvas", "_referenceResolution": [1080, 1920] },
                  { "type": "RadarManager", "_target": "@Target", "_player": "@Player", "_images": ["@HUD/Radar/Arrow:Image", "@HUD/Radar/Ring:Image"],
                    "_radar": "@HUD/Radar/Arrow:Image", "_radarParent": "@HUD/Radar:RectTransform", "_progress": "@HUD/Radar/Ring:Image" } ],
                "children": [ { "name": "Radar", "components": [ { "type": "RectTransform", "_sizeDelta": [120, 120] } ], "children": [
                  { "name": "Arrow", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                  { "name": "Ring", "components": [ { "type": "RectTransform" }, { "type": "Image", "_type": "Filled" } ] } ] } ] }
            ] }
            """);
        var host = assets.Start();
        // The size equals the canvas's _referenceResolution and is set before the scene loads, so
        // the expected positions can be written as pixels of a 1080 × 1920 screen.
        host.SetScreenSize(1080, 1920);
        host.LoadScene("Radar");
        GameHost.Started(host);
        return host;
    }

    /// <summary>
    /// Single throws when no RectTransform or more than one carries the name, so a second "Radar"
    /// in the scene would break these tests.
    /// </summary>
    private static RectTransform Indicator => EngineObject.FindObjectsOfType<RectTransform>().Single(r => r.Name == "Radar");

    private static bool ArrowOn => EngineObject.FindObjectsOfType<Image>().Single(i => i.Name == "Arrow").Enabled;

    // The 90 % box of a 1080 × 1920 screen runs from (54, 96) to (1026, 1824).
    [Theory]
    [InlineData(60f, 0f, 0f, 1026f, 960f, 0f)]       // off the right edge: right border, pointing right
    [InlineData(-60f, 0f, 0f, 54f, 960f, 180f)]      // off the left edge
    [InlineData(0f, 0f, 60f, 540f, 1824f, 90f)]      // far ahead: top border, pointing up
    [InlineData(0f, 0f, -40f, 540f, 96f, 270f)]      // straight behind the camera: the screen direction of the player-to-target line
    public void An_off_screen_target_puts_the_indicator_on_the_border_pointing_at_it(float x, float y, float z, float sx, float sy, float angle)
    {
        using var assets = new GameAssets();
        using var host = Start(assets, new Vector3(x, y, z));
        var radar = RadarManager.Instance!;
        Assert.True(radar.IsShown);
        Assert.True(ArrowOn);
        var at = Indicator.ScreenPivot;
        // Precision 0 compares rounded whole pixels, while the angle below is held to one decimal.
        Assert.Equal(sx, at.X, 0);
        Assert.Equal(sy, at.Y, 0);
        Assert.Equal(angle, Rotation.ToEulerAngles(Indicator.Transform.LocalRotation).Z, 1);
    }

    [Fact]
    public void A_target_on_screen_or_missing_shows_nothing_and_the_ring_fill_loops_every_two_seconds()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, new Vector3(2f, 0f, 3f));
        var radar = RadarManager.Instance!;
        Assert.False(radar.IsShown);
        Assert.False(ArrowOn);
        // The target starts in view with the radar hidden; 80 to the right puts it off screen, so
        // the ring is now running.
        radar.Target!.Position = new Vector3(80f, 0f, 0f);
        host.FrameTime = 0.25f;
        host.Step();
        var ring = EngineObject.FindObjectsOfType<Image>().Single(i => i.Name == "Ring");
        var fill = ring.FillAmount;
        // Eight frames of 0.25 s make one full loop of two seconds, so the fill must be back where
        // it was. The two frames after that add 0.5 s, a quarter of the loop; the remainder by 1
        // covers a fill that wraps, such as 0.9 going to 0.15.
        host.Step(8);
        Assert.Equal(fill, ring.FillAmount, 3);
        host.Step(2);
        Assert.Equal((fill + 0.25f) % 1f, ring.FillAmount, 3);
        radar.Target = null;
        // Clearing the target hides the radar within four frames, not necessarily in the next one.
        host.StepUntil("the radar hides", () => !radar.IsShown, 4);
    }

    [Theory]
    [InlineData(500f, 900f, 1f, 0f, 1026f, 900f)]
    [InlineData(500f, 900f, 0f, -1f, 500f, 96f)]        // a direction without an x part: no division by it
    [InlineData(2000f, 900f, -1f, 0f, 1026f, 900f)]     // starting outside: where it first enters
    public void The_border_point_is_where_the_ray_leaves_or_first_enters_the_box(float px, float py, float dx, float dy, float bx, float by)
    {
        // Centre (540, 960) with size (972, 1728) gives x from 54 to 1026 and y from 96 to 1824.
        // The box needs some depth around z = 0, where the 2D rays run.
        var box = new Bounds(new Vector3(540f, 960f, 0f), new Vector3(972f, 1728f, 0.9f));
        Assert.True(RadarManager.BorderPoint(box, new Vector2(px, py), new Vector2(dx, dy), out var point));
        Assert.Equal(bx, point.X, 2);
        Assert.Equal(by, point.Y, 2);
        // A ray that starts right of the box and heads further right never meets it, and a zero
        // direction has no ray at all: both must return false.
        Assert.False(RadarManager.BorderPoint(box, new Vector2(2000f, 900f), new Vector2(1f, 0f), out _));
        Assert.False(RadarManager.BorderPoint(box, new Vector2(500f, 900f), Vector2.Zero, out _));
    }
}
