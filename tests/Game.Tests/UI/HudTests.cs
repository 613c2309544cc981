/*
 * Drives the HUD in headless runs and checks what its widgets show: flyer texts, the money
 * counter, the level bar, the haptics switch, and the level-up and game-over panels. The flyer
 * tests that need a scene write a small one with a single TextFlyer; the others that need a run
 * load the main scene through GameHost.StartMain. Animated widgets are sampled partway and again
 * once settled, and comparing Tweens.ActiveCount before and after a second change shows whether an
 * animation was replaced or stacked. Time moves only when a test steps the host, so values read
 * between steps belong to one frame.
 */
using System.Globalization;
using Game.Tests.Flow;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class HudTests
{
    /// <summary>
    /// Zero takes the plus sign, and an empty suffix leaves the bare number.
    /// </summary>
    [Theory]
    [InlineData(3, "$", "+3$")]
    [InlineData(-5, "$", "-5$")]
    [InlineData(0, "$", "+0$")]
    [InlineData(12, "", "+12")]
    public void Flyer_texts_carry_their_sign_and_suffix(int count, string suffix, string expected)
        => Assert.Equal(expected, TextFlyer.FormatCount(count, suffix));

    [Fact]
    public void A_flyer_font_that_is_missing_is_reported_once_and_flyers_still_show()
    {
        using var assets = new GameAssets();
        // Only the positive font is missing; the negative one exists. No _postFix is set, so the
        // "$" expected below is the component's default.
        assets.Scene("Flyers", """
            { "objects": [ { "name": "Managers", "components": [
              { "type": "TextFlyer", "_flyerTemplate": "template:TextFlyer", "_positiveOutlineFont": "Missing.ttf", "_negativeOutlineFont": "Quicksand-Bold.ttf" } ] } ] }
            """);
        // Capturing starts before the host does, so an error logged during the load is caught.
        using var log = Log.Capture();
        using var host = assets.Start();
        host.LoadScene("Flyers");
        var flyer = TextFlyer.Instance!;
        Assert.Single(log.Errors);
        Assert.Contains("Missing.ttf", log.Errors.Single().Message);

        var positive = flyer.SpawnFlyer(Vector3.Zero, 2, true)!;
        var negative = flyer.SpawnFlyer(Vector3.Zero, -4, false)!;
        Assert.Equal("+2$", positive.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("-4$", negative.GetComponentInChildren<Text>()!.Value);
        // Still the one error from the load: spawning a flyer with the missing font does not
        // report it again.
        Assert.Single(log.Errors);
        host.StepUntil("the flyer goes", () => !positive.IsAlive(), 120);
    }

    [Fact]
    public void The_money_counter_shows_the_balance_and_punches_with_one_kept_tween()
    {
        // Past the building's start-up tweens (the slots' pop-in, the step gate), so only the punch counts.
        using var host = GameHost.StartMain();
        ProgressionStepTests.Ready(host);
        host.StepUntil("the slots have popped in", () => EngineObject.FindObjectsOfType<GroundSlot>().All(s => !Tweens.IsTweening(s.Transform)), 120);
        var counter = GameHost.Find<ScoreUIController>();
        var group = ScoreGroupUIController.Instance!;
        Assert.Equal(ScoreType.Money, counter.type);
        Assert.Same(counter.ImageTransform, group.GetScoreTransform(ScoreType.Money));
        // The scene has no gem counter, so the lookup gives null and setting a gem score must
        // leave the money text at "0".
        Assert.Null(group.GetScoreTransform(ScoreType.Gem));
        group.SetScoreText(ScoreType.Gem, "99");
        Assert.Equal("0", counter.CurrentText);

        var tweensBefore = Tweens.ActiveCount;
        group.SetScoreText(ScoreType.Money, "120");
        // However many tweens one punch uses, this difference is the number the second change must
        // not add to.
        var punch = Tweens.ActiveCount - tweensBefore;
        host.StepSeconds(0.1f);
        var label = counter.Transform.Find("Value")!;
        Assert.True(label.LocalScale.X > 1.05f);
        // Set while the first punch is still running. If the punch were stacked instead of
        // replaced, the active count would rise by another punch.
        group.SetScoreText(ScoreType.Money, "121");
        Assert.Equal(tweensBefore + punch, Tweens.ActiveCount);
        Assert.Equal("121", label.GetComponent<Text>()!.Value);
        host.StepUntil("the punch settles", () => MathF.Abs(label.LocalScale.X - 1f) < 5e-4f, 60);
    }

    [Fact]
    public void A_counted_number_runs_through_the_values_and_ends_on_the_last()
    {
        using var host = GameHost.StartMain();
        var counter = GameHost.Find<ScoreUIController>();
        counter.SetNumberWithAnimation(10, 70);
        host.StepSeconds(0.3f);
        // Strictly between the ends 10 and 70, which shows that the number is counting and has not
        // jumped.
        Assert.InRange(int.Parse(counter.CurrentText, CultureInfo.InvariantCulture), 11, 69);
        host.StepUntil("the count ends", () => counter.CurrentText == "70", 60);
        Assert.Equal("70", counter.Transform.Find("Value")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_level_bar_retargets_its_animation_from_the_current_value()
    {
        using var host = GameHost.StartMain();
        var bar = GameHost.Find<LevelProgressController>();
        var slider = bar.GetComponent<Slider>()!;
        bar.SetProgress(0.8f, true);
        host.StepSeconds(0.2f);
        var midway = slider.Value;
        // The upper bound is below the target of 0.8, so the animation is still running when it is
        // retargeted.
        Assert.InRange(midway, 0.1f, 0.79f);
        var tweens = Tweens.ActiveCount;
        bar.SetProgress(0.2f, true);
        host.Step();
        // One frame later the value lies between the new target and where it stood. A restart from
        // the old target of 0.8 would put it above midway.
        Assert.InRange(slider.Value, 0.2f, midway);
        Assert.Equal(tweens, Tweens.ActiveCount);
        host.StepUntil("the bar reaches 0.2", () => MathF.Abs(bar.GetProgress() - 0.2f) < 5e-4f, 60);
        // Reset takes effect at once, as the slider is read without another step.
        bar.Reset();
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void The_haptics_switch_starts_on_stores_changes_and_plays_once_per_frame()
    {
        using var host = GameHost.StartMain();
        var device = (RecordingHapticsDevice)host.Runtime.Platform.HapticsDevice;
        var toggle = GameHost.Find<UIController>().Transform.Find("Haptic")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        // Stored returns int.MinValue for a key that is absent, so 1 shows that the default was
        // really written.
        Assert.Equal(1, GameHost.Stored(VibrationManager.IsVibrationOn));
        Assert.Empty(device.Played);

        // A tap steps two frames, one with the pointer down and one after it is up, so requests
        // made after it fall in a new frame.
        void Tap() => GameHost.Tap(host, toggle.GetComponent<RectTransform>()!);

        Tap();
        Assert.False(toggle.IsOn);
        Assert.Equal(0, GameHost.Stored(VibrationManager.IsVibrationOn));
        Assert.False(Haptics.Enabled);
        // Switching off plays nothing; switching back on below confirms itself with a
        // MediumImpact.
        Assert.Empty(device.Played);
        Assert.False(GameHost.Find<UIController>().Transform.Find("Haptic/On")!.GameObject.ActiveSelf);
        Assert.True(GameHost.Find<UIController>().Transform.Find("Haptic/Off")!.GameObject.ActiveSelf);

        Tap();
        Assert.True(toggle.IsOn);
        Assert.Equal(1, GameHost.Stored(VibrationManager.IsVibrationOn));
        Assert.Equal(["MediumImpact"], device.Played);

        // Three requests in one frame: the first plays and the other two are dropped, whether
        // preset or transient. After a step, HeavyImpact is accepted.
        VibrationManager.Haptic(HapticPreset.LightImpact);
        VibrationManager.TransientHaptic(0.5f, 0.5f);
        VibrationManager.Haptic(HapticPreset.HeavyImpact);
        Assert.Equal(["MediumImpact", "LightImpact"], device.Played);
        host.Step();
        VibrationManager.Haptic(HapticPreset.HeavyImpact);
        Assert.Equal(["MediumImpact", "LightImpact", "HeavyImpact"], device.Played);
    }

    /// <summary>
    /// The two font settings name different files, so a mix-up shows: -5 must take the negative
    /// font, Quicksand-Medium, and 3 the positive one, Quicksand-Bold.
    /// </summary>
    [Theory]
    [InlineData(-5, false, "-5$", "Quicksand-Medium")]
    [InlineData(3, true, "+3$", "Quicksand-Bold")]
    public void A_flyer_takes_the_font_of_its_sign(int count, bool isPositive, string text, string font)
    {
        using var assets = new GameAssets();
        assets.Scene("Flyers", """
            { "objects": [ { "name": "Managers", "components": [
              { "type": "TextFlyer", "_flyerTemplate": "template:TextFlyer", "_positiveOutlineFont": "Quicksand-Bold.ttf", "_negativeOutlineFont": "Quicksand-Medium.ttf", "_postFix": "$" } ] } ] }
            """);
        using var host = assets.Start();
        host.LoadScene("Flyers");
        var label = TextFlyer.Instance!.SpawnFlyer(new Vector3(1f, 2f, 3f), count, isPositive)!.GetComponentInChildren<Text>()!;
        Assert.Equal(text, label.Value);
        Assert.Equal(font, label.Font!.Name);
    }

    [Fact]
    public void A_level_up_while_the_game_over_panel_waits_still_lets_that_panel_open()
    {
        using var host = GameHost.StartMain();
        var ui = UIController.Instance!;
        var levelUp = ui.Transform.Find("LevelUp")!.GameObject;
        var gameOver = ui.Transform.Find("GameOver")!.GameObject;
        ui.ShowGameOver();
        // The game-over panel opens after a delay; this short step stays inside it, so the
        // level-up arrives while the panel is still pending.
        host.StepSeconds(0.05f);
        ui.ShowLevelUp();
        Assert.True(levelUp.ActiveSelf);
        Assert.False(gameOver.ActiveSelf);
        host.StepUntil("the game-over panel opens", () => gameOver.ActiveSelf, 30);
        // The panels do not replace each other: the level-up stays open beneath or beside the late
        // game-over panel.
        Assert.True(levelUp.ActiveSelf);
    }

    /// <summary>
    /// The 1234 case shows that no thousands separator is put in.
    /// </summary>
    [Theory]
    [InlineData(3, "Lv. 3")]
    [InlineData(10, "Lv. 10")]
    [InlineData(1234, "Lv. 1234")]
    public void The_level_label_shows_the_prefix_and_the_plain_number(int level, string expected)
    {
        using var host = GameHost.StartMain();
        UIController.Instance!.SetLevel(level);
        Assert.Equal(expected, UIController.Instance.Transform.Find("Level/Label")!.GetComponent<Text>()!.Value);
    }
}
