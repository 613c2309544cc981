/*
 * Checks four timed hints: the typed message bubble, the wrong-action border, the emoji bubble and
 * the swiping hand. Start puts a test's JSON objects under a full-screen canvas and fixes the
 * frame time, while the emoji test builds a scene of its own without a canvas. Each test triggers
 * an animation, advances the host by frames or seconds and reads scale, text, alpha or position at
 * chosen moments. The expected values therefore depend on the 0.02 s frame and on the durations
 * written in the scene text.
 */
using Game.Tests.Support;

namespace Game.Tests.UI;

public class TooltipTests
{
    /// <summary>
    /// The objects argument is pasted between the brackets of the canvas's children, so it must be
    /// one or more JSON objects separated by commas.
    /// </summary>
    private static EngineHost Start(GameAssets assets, string objects)
    {
        assets.Scene("Tips", $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "HUD", "components": [ { "type": "RectTransform", "_anchorMin": [0, 0], "_anchorMax": [1, 1] }, { "type": "Canvas", "_referenceResolution": [1080, 1920] } ],
                "children": [ {{objects}} ] }
            ] }
            """);
        var host = assets.Start();
        // At 0.02 s a frame, one second is 50 steps. The screen is given the canvas's reference
        // resolution before the scene loads, so the layout has no scaling to allow for.
        host.FrameTime = 0.02f;
        host.SetScreenSize(1080, 1920);
        host.LoadScene("Tips");
        GameHost.Started(host);
        return host;
    }

    [Fact]
    public void Two_messages_of_ten_and_twenty_characters_take_six_and_a_half_seconds_typed_one_character_at_a_time()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, """
            { "name": "Bubble", "components": [ { "type": "RectTransform" }, { "type": "MessageTooltip", "_messageText": "@HUD/Bubble/Text:Text" } ],
              "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text", "_text": "old" } ] } ] }
            """);
        var bubble = GameHost.Find<MessageTooltip>();
        var text = GameHost.Find<Text>();
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        // 0.2 + 0.3 + (0.8 + 1.5 + 0.2) + (1.6 + 1.5 + 0.2) + 0.2 = 6.5 s.
        var sequence = bubble.ShowMessageSequence(["0123456789", "abcdefghijklmnopqrst"]);
        Assert.Equal(6.5f, sequence.Duration, 3);
        // The first 0.5 s comes before typing starts. Ten characters in 0.8 s is 0.08 s each, so
        // 0.4 s of typing shows five: "01234".
        host.StepSeconds(0.5f + 0.4f);
        Assert.Equal(1.3f, bubble.Transform.LocalScale.X, 3);
        Assert.Equal("01234", text.Value);
        // Now at 2.8 s: typing ended at 1.3 s and the full text is still up.
        host.StepSeconds(1.9f);
        Assert.Equal("0123456789", text.Value);   // shown until 3.0 s
        // Now at 4.7 s: the second message began at 3.0 s and needs 1.6 s for its twenty
        // characters, so it has been complete since 4.6 s.
        host.StepSeconds(1.9f);
        Assert.Equal("abcdefghijklmnopqrst", text.Value);
        // Now at 6.4 s, between the clearing of the text and the end at 6.5 s, which is why the
        // sequence is not complete yet.
        host.StepSeconds(1.7f);
        Assert.Equal("", text.Value);             // cleared at 6.3 s, before the bubble shrinks
        Assert.False(sequence.IsComplete);
        // Now at 6.54 s, two frames past the end, which leaves room for rounding in the summed
        // frame times.
        host.StepSeconds(0.14f);
        Assert.True(sequence.IsComplete);
        Assert.Equal(0f, bubble.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0f, 0.4f, 0f)]       // fades to 0.5 × 0.8 and straight back
    [InlineData(-1f, 0.4f, 0.4f)]    // a negative hide-after leaves it shown
    [InlineData(0.3f, 0.4f, 0f)]
    [InlineData(0f, 0.8f, 0f)]       // intensity above 1 is held at 1 (of 0.8)
    public void The_wrong_action_border_fades_to_intensity_times_its_maximum_and_back_when_asked(float hideAfter, float peak, float settled)
    {
        using var assets = new GameAssets();
        using var host = Start(assets, """
            { "name": "Border", "components": [ { "type": "RectTransform" }, { "type": "Image", "_spriteName": "EdgeGlow", "_color": "#FF3030FF" },
              { "type": "ScreenWrongActionFeedback", "_border": "@HUD/Border:Image", "_showDuration": 0.2, "_hideDuration": 0.2 } ] }
            """);
        var border = ScreenWrongActionFeedback.Instance!;
        Assert.Equal(0f, border.Alpha);
        border.SetBorderMaxAlpha(0.8f);
        // The expected peak selects the intensity: the 0.8 row asks for 3, the others for 0.5.
        border.Show(peak > 0.5f ? 3f : 0.5f, hideAfter);
        var highest = 0f;
        // 75 frames are 1.5 s, well beyond the slowest row's 0.2 + 0.3 + 0.2 s. The highest alpha
        // is recorded on the way, since by the end most rows have faded back to zero.
        for (var frame = 0; frame < 75; frame++)
        {
            host.Step();
            highest = MathF.Max(highest, border.Alpha);
        }
        Assert.Equal(peak, highest, 2);
        Assert.Equal(settled, border.Alpha, 2);
        border.Hide();
        // The limit is about 15 frames for a fade of 0.2 s, or ten frames. Rows that have already
        // faded out meet the condition at once.
        host.StepUntil("the border fades out in its time", () => border.Alpha < 5e-4f, (int)(0.3f / host.FrameTime));
        // The maximum itself is also held at 1, whatever larger value is asked for.
        border.SetBorderMaxAlpha(7f);
        Assert.Equal(1f, border.BorderMaxAlpha);
    }

    [Fact]
    public void A_second_emoji_restarts_the_bubble_from_its_reset_state_and_the_first_never_completes()
    {
        using var assets = new GameAssets();
        assets.Scene("Emoji", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Tip", "components": [ { "type": "EmojiconTooltip", "_messageBg": "@Tip/Bg:SpriteRenderer", "_icon": "@Tip/Icon:SpriteRenderer",
                  "_showDuration": 0.2, "_idleDuration": 0.5, "_hideDuration": 0.2, "_scaleFactor": 1.5,
                  "_emojiGroupContainer": [ { "type": "Happy", "sprites": ["Heart", "Star"] }, { "type": "Sad", "sprites": [] } ] } ],
                "children": [ { "name": "Bg", "components": [ { "type": "SpriteRenderer" } ] }, { "name": "Icon", "components": [ { "type": "SpriteRenderer" } ] } ] }
            ] }
            """);
        using var host = assets.Start();
        host.FrameTime = 0.02f;
        host.LoadScene("Emoji");
        GameHost.Started(host);
        // The tip is inactive until something is shown, so the searches must include inactive
        // objects.
        var tip = EngineObject.FindObjectsOfType<EmojiconTooltip>(includeInactive: true).Single();
        var bg = EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Single(s => s.Name == "Bg");
        var icon = EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Single(s => s.Name == "Icon");
        Assert.False(tip.GameObject.ActiveSelf);
        var first = tip.Show(EmojiconReactionType.Happy);
        Assert.Contains(icon.Sprite.Name, new[] { "Heart", "Star" });
        host.StepUntil("the bubble has grown", () => MathF.Abs(bg.Transform.LocalScale.X - 1.5f) < 5e-4f, 50);
        // Sad has an empty sprite list, so this also checks that an emoji without a picture still
        // runs to its end.
        var second = tip.Show(EmojiconReactionType.Sad);
        // No frame is stepped before these checks: the call itself must stop the first animation
        // and put scale and alpha back to zero.
        Assert.False(first.IsActive);
        Assert.Equal(0f, bg.Transform.LocalScale.X);
        Assert.Equal(0f, icon.Color.A);
        // Show, idle and hide times add up to 0.9 s, or 45 frames, so 100 leaves ample room.
        host.StepUntil("the second emoji runs its course", () => second.IsComplete, 100);
        Assert.False(tip.GameObject.ActiveSelf);
        Assert.False(first.IsComplete);
    }

    [Fact]
    public void The_swipe_hand_goes_left_right_down_and_up_once_each_there_and_back()
    {
        using var assets = new GameAssets();
        using var host = Start(assets, """
            { "name": "Hand", "components": [ { "type": "RectTransform", "_anchoredPosition": [100, 50] }, { "type": "SwipeTutorialHandController", "_easeType": "Linear" } ] }
            """);
        var hand = GameHost.Find<SwipeTutorialHandController>().GetComponent<RectTransform>()!;
        (float Seconds, Vector2 At)[] path = [(1f, new(-200, 50)), (2f, new(100, 50)), (3f, new(400, 50)), (5f, new(100, -250)), (7f, new(100, 350)), (8f, new(100, 50))];
        var elapsed = 0f;
        foreach (var (seconds, at) in path)
        {
            // StepSeconds advances by an amount, not to a moment, so the time already run is
            // subtracted.
            host.StepSeconds(seconds - elapsed);
            elapsed = seconds;
            // Linear motion makes 6 units a frame, so a tolerance of 8 forgives being one frame
            // off but not two.
            Assert.True(Vector2.Distance(at, hand.AnchoredPosition) < 8f, $"at {seconds} s: {hand.AnchoredPosition}, expected {at}");
        }
        // Once each: two seconds on, the hand still rests where it started.
        host.StepSeconds(2f);
        Assert.Equal(new Vector2(100, 50), hand.AnchoredPosition);
    }
}
