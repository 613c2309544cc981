/*
 * Checks a two-layer progress bar, where one slider shows a change at once and the other follows
 * after a delay. On a fall the front leads and the back trails; on a rise the roles swap. Start
 * builds the bar from JSON and hands back its parts, and the tests step time to look before,
 * during and after the trailing move.
 */
using Game.Tests.Support;

namespace Game.Tests.UI;

public class LinearBarTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do before the assets
    /// go.
    /// </summary>
    private static (EngineHost Host, InGameLinearAbstractProgressBar Bar, Slider Back, Slider Front) Start(GameAssets assets, float value, bool oneLayer = false)
    {
        assets.Scene("Bars", $$"""
            { "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [
              { "name": "Bar", "components": [ { "type": "RectTransform" },
                { "type": "InGameLinearAbstractProgressBar", "_backSlider": "@Canvas/Bar/Back:Slider", "_frontSlider": "@Canvas/Bar/Front:Slider",
                  "_currentValue": {{value}}, "_useOneLayer": {{(oneLayer ? "true" : "false")}} } ], "children": [
                { "name": "Back", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Slider" } ] },
                { "name": "Front", "components": [ { "type": "RectTransform" }, { "type": "Slider" } ] } ] } ] } ] }
            """);
        var host = assets.Start();
        host.LoadScene("Bars");
        var bar = GameHost.Find<InGameLinearAbstractProgressBar>();
        // Back is inactive in the scene, so a search of active objects alone could miss it.
        var sliders = bar.GetComponentsInChildren<Slider>(includeInactive: true);
        return (host, bar, sliders.Single(s => s.Name == "Back"), sliders.Single(s => s.Name == "Front"));
    }

    [Fact]
    public void A_fall_shows_at_once_on_the_front_and_the_back_follows_after_its_delay()
    {
        using var assets = new GameAssets();
        var (host, bar, back, front) = Start(assets, 0.8f);
        using (host)
        {
            // The scene has Back switched off, so the bar itself must have turned it on for
            // two-layer use.
            Assert.True(back.GameObject.ActiveSelf);
            bar.SetValue(0.5f);
            Assert.Equal(0.5f, front.Value);
            // Checked at 0.35 s (still waiting), 0.55 s (moving) and 0.85 s (arrived).
            host.StepSeconds(0.35f);
            Assert.Equal(0.8f, back.Value, 3);
            host.StepSeconds(0.2f);
            Assert.InRange(back.Value, 0.5f, 0.79f);
            host.StepSeconds(0.3f);
            Assert.Equal(0.5f, back.Value, 3);
        }
    }

    [Fact]
    public void A_rise_jumps_on_the_back_and_the_front_fills_after_the_delay_at_the_fill_speed()
    {
        using var assets = new GameAssets();
        var (host, bar, back, front) = Start(assets, 0.2f);
        using (host)
        {
            bar.SetValue(0.6f);
            Assert.Equal(0.6f, back.Value);
            // The same three stages for the front: unchanged at 0.35 s, partly filled at 0.6 s,
            // full at 0.9 s.
            host.StepSeconds(0.35f);
            Assert.Equal(0.2f, front.Value, 3);
            host.StepSeconds(0.25f);
            Assert.InRange(front.Value, 0.25f, 0.5f);
            host.StepSeconds(0.3f);
            Assert.Equal(0.6f, front.Value, 3);
            // A value above the range is stored as 1.
            bar.SetValue(1.7f);
            Assert.Equal(1f, bar.GetValue());
        }
    }
}
