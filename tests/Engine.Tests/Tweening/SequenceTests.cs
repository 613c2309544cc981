namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Appended_joined_and_inserted_parts_and_callbacks_fire_at_their_times()
    {
        var a = new TweenProbe();
        var b = new TweenProbe();
        var c = new TweenProbe();
        var log = a.Events;
        // Marks for all three probes are made through a, so a single list holds their relative
        // order.
        var s = Tweens.Sequence()
            .AppendCallback(a.Mark("first"))
            .Append(a.To(1f, 0.5f).OnStart(a.Mark("a start")).OnComplete(a.Mark("a done")))
            .Join(b.To(1f, 0.25f).OnStart(a.Mark("b start")).OnComplete(a.Mark("b done")))
            .AppendInterval(0.25f)
            .AppendCallback(a.Mark("after wait"))
            .Insert(0.25f, c.To(1f, 1f).OnStart(a.Mark("c start")).OnComplete(a.Mark("c done")))
            .InsertCallback(0.375f, a.Mark("at 0.375"))
            .OnStart(a.Mark("seq start"))
            .OnComplete(a.Mark("seq done"));

        // The appended parts end at 0.75 s, but the inserted one runs from 0.25 to 1.25 and sets
        // the length.
        Assert.Equal(1.25f, s.Duration);
        _host.Step(20);

        // Events at time 0 carry 0.125 because they fire in the first update. Where times tie, the
        // order is fixed too: at 0.25, b finishes before c starts.
        Assert.Equal(
            [
                "seq start@0.125", "first@0.125", "a start@0.125", "b start@0.125",
                "b done@0.25", "c start@0.25", "at 0.375@0.375", "a done@0.5",
                "after wait@0.75", "c done@1.25", "seq done@1.25",
            ],
            log);
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(1f, c.Value);
    }

    [Fact]
    public void A_later_part_reads_its_start_value_when_it_is_reached()
    {
        var p = new TweenProbe { Value = 1f };
        Tweens.Sequence()
            .Append(p.To(1.2f, 0.5f).SetEase(Ease.Linear))
            .Append(p.To(0.7f, 0.5f).SetEase(Ease.Linear));

        _host.Step(2);
        Assert.Equal(1.1f, p.Value, 5);
        _host.Step(4);
        // At 0.75 s the second part is half done, between 1.2 and 0.7. Had it read its start at
        // creation, when the value was 1, this would be 0.85.
        Assert.Equal(0.95f, p.Value, 5);
        _host.Step(2);
        Assert.Equal(0.7f, p.Value, 5);
    }

    [Fact]
    public void Prepend_moves_everything_later()
    {
        var p = new TweenProbe();
        // Each prepend goes in front of what is there, so the last one added plays first: the
        // tween to 0.5, the wait to 0.75, then "x" and the probe's tween up to 1.
        var s = Tweens.Sequence()
            .AppendCallback(p.Mark("x"))
            .Append(p.To(1f, 0.25f))
            .PrependInterval(0.25f)
            .Prepend(Tweens.To(() => 0f, _ => { }, 1f, 0.5f).OnComplete(p.Mark("pre")));

        Assert.Equal(1f, s.Duration);
        _host.Step(8);
        Assert.Equal(["pre@0.5", "x@0.75"], p.Events);
    }

    [Fact]
    public void A_looping_sequence_replays_its_parts_and_callbacks_from_their_start_values()
    {
        var p = new TweenProbe();
        var calls = 0;
        var s = Tweens.Sequence()
            .Append(p.To(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        var seen = new List<float>();
        s.OnStepComplete(() => seen.Add(p.Value));

        // Five steps are 0.625 s, so the second loop is 0.125 s into a 0.5 s part that began again
        // from 0.
        _host.Step(5);
        Assert.Equal(0.25f, p.Value, 5);
        _host.Step(7);

        Assert.Equal(3, calls);
        // The part is at its end value each time a loop reports, before the next loop resets it.
        Assert.Equal([1f, 1f, 1f], seen);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var p = new TweenProbe();
        Tweens.Sequence().Append(p.To(1f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // At 0.75 s the sequence is halfway back; two more steps bring it to the start.
        _host.Step(6);
        Assert.Equal(0.5f, p.Value, 5);
        _host.Step(2);
        Assert.Equal(0f, p.Value, 5);
    }

    [Fact]
    public void Nested_sequences_keep_their_own_timing()
    {
        var p = new TweenProbe();
        var inner = Tweens.Sequence().AppendInterval(0.25f).AppendCallback(p.Mark("inner")).Append(p.To(1f, 0.25f));
        var outer = Tweens.Sequence().AppendInterval(0.25f).Append(inner).AppendCallback(p.Mark("outer")).SetDelay(0.25f)
            .OnComplete(p.Mark("done"));

        // The interval and the nested 0.5 s count, the outer delay does not. Event times do
        // include it: "inner" fires at 0.25 + 0.25 + 0.25 = 0.75.
        Assert.Equal(0.75f, outer.Duration);
        _host.Step(10);
        Assert.Equal(["inner@0.75", "outer@1", "done@1"], p.Events);
        Assert.Equal(1f, p.Value);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_in_its_first_update()
    {
        var log = new List<int>();
        var s = Tweens.Sequence().AppendCallback(() => log.Add(1)).AppendCallback(() => log.Add(2));
        // Adding callbacks to a sequence of zero length does not run them; that waits for the
        // first update, which also finishes the sequence.
        Assert.Empty(log);
        _host.Step(1);
        Assert.Equal([1, 2], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_started_and_parts_that_cannot_be_timed()
    {
        var p = new TweenProbe();
        var s = Tweens.Sequence().Append(p.To(1f, 1f));
        // A speed-based tween takes its duration from the distance, so it has no fixed length to
        // place on the timeline. The sequence has not started here, so this is the reason for the
        // refusal.
        Assert.Throws<InvalidOperationException>(() => s.Append(p.To(1f, 1f).SetSpeedBased()));
        var started = p.To(2f, 1f);
        // This step starts both the sequence and the loose tween: the first can no longer be
        // extended, and the second can no longer be put into another sequence.
        _host.Step(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        var other = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => other.Append(started));
        var nested = p.To(1f, 1f);
        other.Append(nested);
        // Once nested, a tween is under its parent's control and can be neither paused nor given
        // new loops by itself.
        Assert.Throws<InvalidOperationException>(() => nested.Pause());
        Assert.Throws<InvalidOperationException>(() => nested.SetLoops(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => other.Insert(-1f, p.To(1f, 1f)));
    }

    [Fact]
    public void A_long_frame_plays_what_it_passes_in_time_order()
    {
        var log = new List<string>();
        var p = new TweenProbe();
        Tweens.Sequence()
            .Append(p.To(1f, 1f).OnComplete(() => log.Add("long done")))
            .InsertCallback(0.5f, () => log.Add($"half, value {p.Value:0.00}"))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .Insert(0.6f, Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => log.Add("short done")))
            .OnComplete(() => log.Add("done"));
        // Frames end at 0.3, 0.6, 0.9 and 1.2 s, so the second passes the callback at 0.5 and the
        // last passes the end at 1.
        _host.FrameTime = 0.3f;
        _host.Step(4);
        // The value 0.75 is OutQuad at 0.5 s. If the tween were first moved to the frame's end at
        // 0.6, the callback would read 0.84.
        Assert.Equal(["quarter", "half, value 0.75", "short done", "long done", "done"], log);
    }

    [Fact]
    public void Tiny_endless_loops_on_a_long_frame_end_where_the_time_says()
    {
        var p = new TweenProbe();
        p.To(1f, 0.0001f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // The frame holds 3000.5 loops of 0.0001 s. After an even 3000 the tween is on its way out
        // and half done, so about 0.5; the range leaves room for float rounding.
        _host.FrameTime = 0.30005f;
        _host.Step(1);
        Assert.InRange(p.Value, 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(false, new[] { "done" })]
    [InlineData(true, new[] { "inner", "part", "done" })]
    public void Completing_a_sequence_sets_every_end_value_and_fires_inner_callbacks_only_when_asked(bool withCallbacks, string[] expected)
    {
        var p = new TweenProbe();
        var q = new TweenProbe();
        var log = new List<string>();
        var s = Tweens.Sequence()
            .Append(p.To(1f, 1f))
            .AppendCallback(() => log.Add("inner"))
            .Append(q.To(2f, 1f).OnComplete(() => log.Add("part")))
            .OnComplete(() => log.Add("done"));
        // Only 0.25 s have passed, so the inner callback and q's part have not been reached when
        // the sequence is completed.
        _host.Step(2);

        s.Complete(withCallbacks);

        Assert.Equal(1f, p.Value);
        // q's part never started, yet it must receive its end value, whether or not callbacks were
        // asked for.
        Assert.Equal(2f, q.Value);
        Assert.Equal(expected, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_restarted_sequence_puts_its_parts_back_and_plays_its_callbacks_again()
    {
        var p = new TweenProbe();
        var q = new TweenProbe();
        var calls = 0;
        var s = Tweens.Sequence()
            .Append(p.To(1f, 0.5f))
            .AppendCallback(() => calls++)
            .Append(q.To(1f, 0.5f))
            .SetAutoKill(false);
        // At 0.75 s the first part and the callback are behind and q is halfway.
        _host.Step(6);
        Assert.Equal(1, calls);
        Assert.True(q.Value > 0f);

        s.Restart();
        // Restart itself puts both parts back, the finished one as well as the running one, before
        // any step.
        Assert.Equal(0f, p.Value);
        Assert.Equal(0f, q.Value);
        _host.Step(8);
        Assert.Equal(2, calls);
        Assert.Equal(1f, q.Value);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void A_nested_sequence_inside_a_looping_one_runs_its_callbacks_every_loop()
    {
        var calls = 0;
        var inner = Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => calls++);
        Tweens.Sequence().Append(inner).AppendInterval(0.25f).SetLoops(3);
        // Each outer loop lasts 0.5 s, so twelve steps cover all three. The nested callback sits
        // at the very end of the inner sequence and must be armed again for each loop.
        _host.Step(12);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_yoyo_sequence_passes_its_callbacks_on_the_way_back_too()
    {
        var calls = new List<float>();
        Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => calls.Add(Time.TimeSinceStart)).AppendInterval(0.25f)
            .SetLoops(2, LoopType.Yoyo);
        _host.Step(8);
        // The way back begins at 0.5 s and passes the callback's position after another 0.25.
        Assert.Equal([0.25f, 0.75f], calls);
    }
}
