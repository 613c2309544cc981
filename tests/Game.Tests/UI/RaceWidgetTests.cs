/*
 * Builds a race HUD scene from JSON text and checks which progress bar is marked as leader and how
 * the bars are coloured. Start wraps the text that Bar makes for each index into one scene, loads
 * it and returns the running host. The tests then set progress, directly on Bar0 and through the
 * bot setter on the later bars, and step frames until the leader marker follows. Bars are found by
 * name, so the index in "Bar0", "Bar1" and so on ties scene text and checks together.
 */
using Game.Tests.Support;

namespace Game.Tests.UI;

public class RaceWidgetTests
{
    /// <summary>
    /// The references inside are absolute paths under HUD/Race, so the text only resolves when
    /// Start places it there. With the $$ prefix, single braces are plain JSON and only doubled
    /// ones insert the index.
    /// </summary>
    private static string Bar(int i) => $$"""
        { "name": "Bar{{i}}", "components": [ { "type": "RectTransform" },
            { "type": "Slider", "_value": 0, "_fillRect": "@HUD/Race/Bar{{i}}/Fill:RectTransform", "_interactable": false },
            { "type": "LevelProgressController", "_levelSlider": "@HUD/Race/Bar{{i}}:Slider" },
            { "type": "ProgressColorChanger", "_progressFillImage": "@HUD/Race/Bar{{i}}/Fill:Image", "_progressPositionIndicator": "@HUD/Race/Bar{{i}}/Dot:Image" },
            { "type": "ProgressFirstPlaceChanger", "_firstPlaceIndicator": "@HUD/Race/Bar{{i}}/Crown", "_otherPlaceIndicator": "@HUD/Race/Bar{{i}}/Dot" } ],
          "children": [
            { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
            { "name": "Dot", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
            { "name": "Crown", "components": [ { "type": "RectTransform" }, { "type": "Image", "_spriteName": "Star" } ] } ] }
        """;

    /// <summary>
    /// The colours argument is pasted in as raw JSON, so it must be a complete array, brackets
    /// included. The host comes back already started, and the caller disposes it before the assets,
    /// as the order of the using declarations ensures.
    /// </summary>
    private static EngineHost Start(GameAssets assets, int bars, string colours)
    {
        assets.Scene("Race", $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "HUD", "components": [ { "type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1] }, { "type": "Canvas" } ], "children": [
                { "name": "Race", "components": [ { "type": "RectTransform" }, { "type": "BotProgressGroupValueSetter" },
                    { "type": "ProgressGroupColorChanger", "_colors": {{colours}} }, { "type": "ProgressGroupFirstPlaceHandler" } ],
                  "children": [ {{string.Join(",", Enumerable.Range(0, bars).Select(Bar))}} ] } ] }
            ] }
            """);
        var host = assets.Start();
        host.LoadScene("Race");
        GameHost.Started(host);
        return host;
    }

    private static LevelProgressController BarAt(int i) => EngineObject.FindObjectsOfType<LevelProgressController>().Single(b => b.Name == $"Bar{i}");

    private static bool Crowned(int i) => EngineObject.FindObjectsOfType<ProgressFirstPlaceChanger>().Single(b => b.Name == $"Bar{i}").IsFirstPlace;

    [Fact]
    public void Nobody_leads_below_five_hundredths_and_a_bar_reaching_six_is_marked_within_five_frames()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, 3, """["#FF0000", "#00FF00", "#0000FF"]""");
        var bots = BotProgressGroupValueSetter.Instance!;
        Assert.Equal(2, bots.BotCount);
        // Bar0 is set directly because the two bots stand for the other bars: bot 0 drives Bar1
        // and bot 1 drives Bar2.
        BarAt(0).SetProgress(0.04f, false);
        bots.SetProgress(0, 0.04f, false);
        bots.SetProgress(1, 0.04f, false);
        // Ten frames is twice what a leader gets to be marked further down, so an index of -1 here
        // is not just a late update.
        host.Step(10);
        var handler = GameHost.Find<ProgressGroupFirstPlaceHandler>();
        Assert.Equal(-1, handler.CurrentFirstPlaceIndex);
        Assert.False(Crowned(0) || Crowned(1) || Crowned(2));

        // Bot 1 is Bar2, hence the expected index 2; 0.06 passes the 0.05 limit while the other
        // two stay at 0.04.
        bots.SetProgress(1, 0.06f, false);
        host.StepUntil("bar 2 is crowned", () => Crowned(2), 5);
        Assert.Equal(2, handler.CurrentFirstPlaceIndex);
        Assert.True(Crowned(2));
        Assert.False(Crowned(0));
    }

    [Fact]
    public void A_tie_at_the_top_keeps_the_earlier_bar_and_an_overtake_moves_the_marker()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, 3, """["#FF0000", "#00FF00", "#0000FF"]""");
        var bots = BotProgressGroupValueSetter.Instance!;
        // Bar0 and Bar2 now share 0.5 while Bar1 stays at zero, so the tie is between the first
        // and the last bar.
        BarAt(0).SetProgress(0.5f, false);
        bots.SetProgress(1, 0.5f, false);
        host.StepUntil("bar 0 is crowned", () => Crowned(0), 5);
        Assert.True(Crowned(0));
        Assert.False(Crowned(2));
        bots.SetProgress(1, 0.7f, false);
        host.StepUntil("bar 2 takes the crown", () => Crowned(2), 5);
        Assert.True(Crowned(2));
        Assert.False(Crowned(0));
        // The reset is checked without stepping a frame: Bar2 must drop from 0.7 to zero within
        // the call.
        bots.Reset();
        Assert.Equal(0f, BarAt(2).GetProgress());
    }

    [Fact]
    public void Bars_take_their_colours_in_order_and_missing_colours_or_bots_are_reported_not_crashed_on()
    {
        using var assets = new GameAssets();
        // Capturing starts before the scene loads, so that messages logged during start-up are
        // caught too.
        using var capture = Log.Capture();
        using var host = Start(assets, 3, """["#FF0000", "#00FF00"]""");
        // Each bar has a child called Fill, so the parent's name is needed to tell them apart;
        // Single throws on a missing or doubled match.
        Image Fill(int i) => EngineObject.FindObjectsOfType<Image>().Single(m => m.Name == "Fill" && m.Transform.Parent!.Name == $"Bar{i}");
        Assert.Equal(new Color(1, 0, 0, 1), Fill(0).Color);
        Assert.Equal(new Color(0, 1, 0, 1), Fill(1).Color);
        // Two colours were given for three bars, so the third fill stays white.
        Assert.Equal(Color.White, Fill(2).Color);
        BotProgressGroupValueSetter.Instance!.SetProgress(7, 0.5f, false);
        Assert.Contains(capture.Entries, e => e.Message.Contains("no bar for bot 7"));
        Assert.Contains(capture.Entries, e => e.Message.Contains("only 2 colours"));
    }
}
