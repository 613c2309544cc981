/*
 * Checks what tweens write into texts, numbers, positions, rotations, colours and widgets. Each
 * test starts its tweens, steps the shared host and compares the value at chosen frames and often
 * at the end. A frame lasts 0.125 s, so a one-second tween has progress n / 8 after n steps, and
 * most tests set a linear ease so that expected values can be worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

public sealed class ValueTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    /// <summary>
    /// An empty scene is loaded first, before any test creates its game objects.
    /// </summary>
    public ValueTests() => _host.LoadScene("T", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The second case shows the new text replacing the old from the left, with the untyped rest
    /// still visible. In the tagged cases a closing tag appears together with the last character it
    /// encloses, and the lone '&lt;' of "a&lt;b" counts as a character.
    /// </summary>
    [Theory]
    [InlineData("", "Hello", false, 2, "He")]
    [InlineData("abcdefgh", "WXYZ", false, 2, "WXcdefgh")]
    [InlineData("", "<b>Hi</b> there", true, 1, "<b>H")]
    [InlineData("", "<b>Hi</b> there", true, 2, "<b>Hi</b>")]
    [InlineData("", "<color=red>A</color>B", true, 1, "<color=red>A</color>")]
    [InlineData("", "a<b", true, 2, "a<")]
    public void Typed_text_shows_whole_characters_and_keeps_tags_whole(string start, string end, bool rich, int shown, string expected)
    {
        // Tags take no typing time, so a rich text is measured by its visible characters:
        // "<b>Hi</b> there" has 8.
        var visible = rich ? 0 : end.Length;
        if (rich) visible = VisibleCount(end);
        var text = start;
        var duration = 1f;
        Tweens.ToText(() => text, v => text = v, end, duration, rich).SetEase(Ease.Linear);
        // Step to the frame where exactly `shown` characters are due (round(p × n) = shown).
        var frames = (int)Math.Ceiling((shown - 0.5) / visible * 8 + 1e-6);
        // For "Hello" with 2 shown, 1.5 / 5 × 8 = 2.4 gives 3 frames, and 0.375 × 5 = 1.875 rounds
        // to 2. The tiny addition matters when the division comes out whole: "a<b" gives exactly
        // 4, where 0.5 × 3 = 1.5 would hang on how a half is rounded, so it goes to frame 5.
        _host.Step(frames);
        Assert.Equal(expected, text);
        _host.Step(8);
        Assert.Equal(end, text);
    }

    /// <summary>
    /// Counts the characters outside tags. A '&lt;' opens a tag only if a '&gt;' follows with
    /// something in between and no other '&lt;' comes first; the index then jumps to the '&gt;'.
    /// Otherwise the '&lt;' is counted, so "a&lt;b" gives 3.
    /// </summary>
    private static int VisibleCount(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var close = s[i] == '<' ? s.IndexOf('>', i) : -1;
            var next = s[i] == '<' ? s.IndexOf('<', i + 1) : -1;
            if (close > i + 1 && (next < 0 || next > close)) i = close;
            else n++;
        }
        return n;
    }

    [Fact]
    public void Scrambled_text_fills_the_rest_with_scramble_characters()
    {
        var text = "";
        Tweens.ToText(() => text, v => text = v, "ABCDEFGH", 1f, scrambleMode: ScrambleMode.Numerals).SetEase(Ease.Linear);
        // Half of eight characters are typed, and the other four are filled with digits, so the
        // length is already final.
        _host.Step(4);
        Assert.Equal(8, text.Length);
        Assert.StartsWith("ABCD", text);
        Assert.All(text[4..], c => Assert.True(char.IsDigit(c)));
        _host.Step(4);
        Assert.Equal("ABCDEFGH", text);
    }

    [Fact]
    public void A_counted_number_passes_every_update_and_lands_on_the_end()
    {
        // The first update comes at 0.125 / 0.6 = 0.208 of the way and rounds to 21, so the count
        // runs linearly without being asked to. Comparing with the sorted list proves that it
        // never goes back, and the sixth frame, at 0.75 s, is past the end.
        var seen = new List<int>();
        Tweens.Count(0, 100, 0.6f, seen.Add);
        _host.Step(6);
        Assert.Equal(100, seen[^1]);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(21, seen[0]);
    }

    [Fact]
    public void A_label_counts_up_and_ends_on_the_last_number()
    {
        var canvas = new GameObject("c");
        var label = new GameObject("l").AddComponent<Text>();
        label.DOCounter(0, 100, 0.6f);
        // The label shows the starting number at once, before any frame. Two frames later 0.25 /
        // 0.6 × 100 = 41.7 shows as 42.
        Assert.Equal("0", label.Value);
        _host.Step(2);
        Assert.Equal("42", label.Value);
        _host.Step(4);
        Assert.Equal("100", label.Value);
        _ = canvas;
    }

    /// <summary>
    /// Each jump is a parabola of height 4 over its share of the time, 4 × 4q(1 − q) at fraction q
    /// of that jump. With two jumps, progress 0.25 is the top of the first (4), 0.5 is the landing
    /// between them (0) and 0.625 is a quarter into the second (3).
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 3f)]
    [InlineData(1, 0.5f, 4f)]
    [InlineData(2, 0.25f, 4f)]
    [InlineData(2, 0.5f, 0f)]
    [InlineData(2, 0.625f, 3f)]
    public void A_jump_moves_along_the_line_with_arcs_on_top(int jumps, float progress, float heightAboveLine)
    {
        var t = new GameObject("item").Transform;
        t.Position = Vector3.Zero;
        t.DOJump(new Vector3(4, 0, 0), 4f, jumps, 1f).SetEase(Ease.Linear);
        // The progress values are multiples of 1/8, so the cast to whole frames loses nothing.
        _host.Step((int)(progress * 8));
        Assert.Equal(4f * progress, t.Position.X, 4);
        Assert.Equal(heightAboveLine, t.Position.Y, 4);
    }

    [Fact]
    public void A_jump_lands_exactly_and_a_local_jump_works_in_the_parents_space()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var item = new GameObject("i").Transform;
        item.SetParent(parent, worldPositionStays: false);
        var track = new List<float>();
        // Halfway the arc adds its full 2 to half of the 1.15 rise, about 2.575, so the recorded
        // peak must exceed 2. InOutBack overshoots on its way, yet the landing has to be exact.
        item.DOLocalJump(new Vector3(0, 1.15f, 0), 2f, 1, 1f).SetEase(Ease.InOutBack).OnUpdate(() => track.Add(item.LocalPosition.Y));
        _host.Step(8);
        Assert.Equal(new Vector3(0, 1.15f, 0), item.LocalPosition);
        // The parent stands at x = 10 and the local x stays 0; a jump that mistook local for world
        // space would move the item away from 10.
        Assert.Equal(10f, item.Position.X, 4);
        Assert.True(track.Max() > 2f);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_the_given_angles()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // From 350° to 10° the short way is 20° through 0°, so half time is at the identity; the
        // long way would be at 180°. The other object turns the full 720°: 360° at half time and
        // 540°, which looks like 180°, at three quarters.
        a.Rotation = Rotation.Euler(0, 350, 0);
        a.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        b.DOLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        _host.Step(4);
        Assert.Equal(0f, Rotation.Angle(a.Rotation, Quaternion.Identity), 2);
        Assert.Equal(0f, Rotation.Angle(b.LocalRotation, Quaternion.Identity), 2);
        _host.Step(2);
        Assert.Equal(180f, Rotation.Angle(b.LocalRotation, Quaternion.Identity), 2);
        _host.Step(2);
        Assert.Equal(0f, Rotation.Angle(a.Rotation, Rotation.Euler(0, 10, 0)), 2);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        var t = new GameObject("f").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        // The relative end is (1, 2, 3) + (0, 0, 1). Eight frames finish the first of the two
        // loops, so the position is read at the far end, before the yoyo brings it back.
        t.DOLocalMove(new Vector3(0, 0, 1), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        _host.Step(8);
        Assert.Equal(new Vector3(1, 2, 4), t.LocalPosition);

        t.LocalScale = new Vector3(5);
        // From replaces the scale of 5 as the starting point and applies it immediately, which the
        // check before the next step relies on.
        t.DOScale(2f, 1f).From(0f * Vector3.One);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        _host.Step(8);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Colours_fades_and_widgets()
    {
        var image = new GameObject("img").AddComponent<Image>();
        image.Color = Color.White;
        var slider = new GameObject("s").AddComponent<Slider>();
        var rect = image.RectTransform;
        var material = new Material();
        image.DOFade(0f, 1f).SetEase(Ease.Linear);
        slider.DOValue(1f, 1f).SetEase(Ease.Linear);
        rect.DOAnchorPos(new Vector2(0, -1650), 1f).SetEase(Ease.Linear);
        material.DOFloat(360f, "_Arc2", 1f).SetEase(Ease.Linear);
        material.DOColor(new Color(1, 0, 0, 1), 1f).SetEase(Ease.Linear);

        _host.Step(4);

        Assert.Equal(0.5f, image.Color.A, 4);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal(-825f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(180f, material.GetFloat("_Arc2"), 3);
        // Kill returns how many tweens it stopped, here the float and the colour. The material
        // then stays at its halfway values while the image goes on to full transparency.
        Assert.Equal(2, material.DOKill());
        _host.Step(4);
        Assert.Equal(180f, material.GetFloat("_Arc2"), 3);
        Assert.Equal(0.5f, material.Color.G, 4);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void Anything_with_a_colour_can_be_tinted_and_faded()
    {
        var sprite = new Tinted();
        sprite.DOColor(new Color(0, 0, 0, 1), 1f).SetEase(Ease.Linear);
        var text = new Tinted();
        text.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        // A quarter second is a quarter of the one-second tint (1 to 0.75) but half of the
        // half-second fade. The fade changes alpha only, so green stays exactly 1.
        _host.Step(2);
        Assert.Equal(0.75f, sprite.Color.R, 4);
        Assert.Equal(0.5f, text.Color.A, 4);
        Assert.Equal(1f, text.Color.G);
        Assert.Equal(1, Tweens.Kill(sprite));
    }

    [Fact]
    public void A_punch_swings_around_the_start_and_ends_on_it()
    {
        var t = new GameObject("p").Transform;
        t.LocalScale = Vector3.One;
        // OnUpdate adds one entry a frame, so seen[i] belongs to progress (i + 1) / 8: seen[1] to
        // 0.25 and seen[5] to 0.75.
        var seen = new List<float>();
        t.DOPunchScale(new Vector3(0.5f), 1f, vibrato: 2, elasticity: 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.LocalScale.X));
        _host.Step(8);
        Assert.Equal(Vector3.One, t.LocalScale);
        // sin(p × 2π) × (1 − p): up by 0.5 × 0.75 at p = 0.25, back below by half of 0.5 × 0.25 at p = 0.75.
        Assert.Equal(1.375f, seen[1], 4);
        Assert.Equal(1f - 0.0625f, seen[5], 4);
    }

    [Fact]
    public void World_sprites_and_texts_fade_tint_type_and_count()
    {
        var sprite = new GameObject("bubble").AddComponent<SpriteRenderer>();
        sprite.Color = Color.White;
        var label = new GameObject("praise").AddComponent<WorldText>();
        var counter = new GameObject("count").AddComponent<WorldText>();
        sprite.DOFade(0f, 1f).SetEase(Ease.Linear);
        label.DOColor(new Color(1, 0, 0, 1), 1f).SetEase(Ease.Linear);
        label.DOText("<b>Great</b>", 1f);
        counter.DOCounter(10, 20, 1f);

        _host.Step(4);

        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Equal(0.5f, label.Color.G, 4);
        // No ease is set for the typing, so only the opening tag is checked halfway, not the
        // number of letters.
        Assert.StartsWith("<b>", label.Text);
        // Halfway from 10 to 20 gives 15 although no ease is set: the counter is linear by itself.
        Assert.Equal("15", counter.Text);
        _host.Step(4);
        Assert.Equal("<b>Great</b>", label.Text);
        Assert.Equal("20", counter.Text);
        Assert.Equal(0f, sprite.Color.A);
    }
}
