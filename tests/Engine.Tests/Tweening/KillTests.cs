using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class KillTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so summed frames land precisely on
    /// times such as 0.25 and 0.5.
    /// </summary>
    private readonly EngineHost _host = TestEngine.Start(frameTime: 0.125f);

    public KillTests() => _host.LoadScene("T", _ => { });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Killing_a_sequence_kills_the_tweens_in_it()
    {
        var p = new TweenProbe();
        var kills = new List<string>();
        var part = p.To(1f, 1f).SetEase(Ease.Linear).OnKill(() => kills.Add("part")).OnComplete(() => kills.Add("part completed"));
        var s = Tweens.Sequence().Append(part).OnKill(() => kills.Add("sequence"));
        _host.Step(4);

        s.Kill();
        // Another full second passes, enough for the tween to finish if it were still running; the
        // value must stay at the 0.5 it had when killed.
        _host.Step(8);

        Assert.Equal(0.5f, p.Value, 5);
        Assert.False(part.IsActive);
        Assert.Equal(["part", "sequence"], kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_applies_the_end_and_fires_complete_once()
    {
        var p = new TweenProbe();
        var log = new List<string>();
        var t = p.To(1f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _host.Step(2);
        t.Kill(complete: true);
        // Steps past the tween's natural end, so a second "complete" would show up in the log.
        _host.Step(10);
        Assert.Equal(1f, p.Value);
        Assert.Equal(["complete", "kill"], log);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_also_inside_sequences_of_other_objects()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOMove(new Vector3(10, 0, 0), 1f);
        a.DOScale(2f, 1f);
        var bMove = b.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        // The explicit target keeps the sequence from taking b, its first tween's target. Its
        // rotation part still belongs to a.
        var mixed = Tweens.Sequence().Append(b.DOLocalMoveY(5f, 1f)).Join(a.DORotate(new Vector3(0, 90, 0), 1f)).SetTarget(this);
        _host.Step(2);
        var aPosition = a.Position;

        // Counts the move, the scale and the rotation nested in the sequence. The sequence itself
        // lives on with its remaining part.
        Assert.Equal(3, a.DOKill());
        _host.Step(2);

        Assert.Equal(aPosition, a.Position);
        Assert.True(bMove.IsActive);
        Assert.True(mixed.IsActive);
        Assert.True(b.Position.Y > 0f);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void Target_wide_pause_and_play_reach_root_tweens_and_the_counts_follow()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOMoveX(10f, 1f);
        a.DOScale(2f, 1f);
        Tweens.Sequence().Append(b.DOMoveY(5f, 1f)).Append(a.DOMoveZ(3f, 1f)).SetTarget(this);
        _host.Step(1);
        // The two tweens on a and the sequence make three; the parts inside the sequence are not
        // counted.
        Assert.Equal(3, Tweens.ActiveCount);
        Assert.Equal(3, Tweens.PlayingCount);

        // Reaches just the two root tweens on a. The DOMoveZ inside the sequence is left alone,
        // because a part follows its parent's clock.
        Assert.Equal(2, Tweens.Pause(a));
        Assert.Equal(3, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.PlayingCount);
        Assert.True(Tweens.IsTweening(a));
        Assert.False(Tweens.IsTweening(a, playingOnly: true));
        // b is moved only by a part of a sequence whose target is the test, and such a part does
        // not count here.
        Assert.False(Tweens.IsTweening(b));

        Assert.Equal(2, Tweens.Play(a));
        Assert.True(Tweens.IsTweening(a, playingOnly: true));
        Assert.Equal(3, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_takes_its_first_tweens_target_so_killing_the_object_stops_it()
    {
        var bubble = new GameObject("bubble").Transform;
        var done = false;
        var s = Tweens.Sequence().Append(bubble.DOScale(1f, 0.5f)).Append(bubble.DOScale(1.1f, 0.35f)).OnComplete(() => done = true);
        // No SetTarget was called, so the sequence took its target from the first appended tween.
        // That is why DOKill on the bubble below ends the whole sequence, without firing
        // OnComplete.
        Assert.Same(bubble, s.Target);
        _host.Step(2);
        bubble.DOKill();
        _host.Step(10);
        Assert.False(s.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void A_tween_can_kill_itself_or_another_from_its_callbacks()
    {
        var p = new TweenProbe();
        var q = new TweenProbe();
        var updates = 0;
        Tweener<float>? self = null;
        // The callback captures the variable rather than the tween, which does not exist yet when
        // the lambda is written; it is assigned before the first step runs.
        self = p.To(1f, 1f).OnUpdate(() =>
        {
            updates++;
            if (updates == 2) self!.Kill();
        });
        var other = q.To(1f, 1f);
        Tweens.DelayedCall(0.25f, () => other.Kill());

        _host.Step(10);

        Assert.Equal(2, updates);
        Assert.False(self.IsActive);
        Assert.False(other.IsActive);
        // The delayed call kills it at 0.25 s. Even with that whole time played, OutQuad gives 1 -
        // 0.75² = 0.4375, below the limit.
        Assert.True(q.Value < 0.5f);
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_runs_nothing_after_it()
    {
        var p = new TweenProbe();
        Sequence? s = null;
        // The kill and the mark both sit at time 0, so the same update would reach the mark next;
        // the kill has to stop that walk at once.
        s = Tweens.Sequence().AppendCallback(() => s!.Kill()).AppendCallback(p.Mark("after")).Append(p.To(1f, 0.5f));
        _host.Step(6);
        Assert.Empty(p.Events);
        Assert.Equal(0f, p.Value);
    }

    [Fact]
    public void A_tween_created_in_a_callback_starts_with_the_next_update()
    {
        var p = new TweenProbe();
        // The call fires in the second frame, at 0.25 s. The new tween must not join that update,
        // so it starts in the third frame at 0.375 s and has then moved by one frame, 0.125.
        Tweens.DelayedCall(0.25f, () => p.To(1f, 1f).SetEase(Ease.Linear).OnStart(p.Mark("started")));
        _host.Step(2);
        Assert.Equal(0f, p.Value);
        Assert.Empty(p.Events);
        _host.Step(1);
        Assert.Equal(["started@0.375"], p.Events);
        Assert.Equal(0.125f, p.Value, 5);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        var go = new GameObject("item");
        var completed = false;
        var killed = false;
        var t = go.Transform.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var inSequence = new GameObject("other");
        var s = Tweens.Sequence().Append(inSequence.Transform.DOScale(3f, 0.5f)).Append(go.Transform.DOScale(2f, 0.5f)).SetTarget(this);
        using var log = Log.Capture();
        _host.Step(2);

        // Destroys the target in mid-move. The tween is killed rather than completed, and nothing
        // is logged about the missing object.
        EngineObject.Destroy(go);
        _host.Step(12);

        Assert.False(t.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.Empty(log.Entries);
        Assert.False(s.IsActive);
        // The part on the surviving object had time to finish, since it ends at 0.5 s, before the
        // sequence reaches the part whose target is gone.
        Assert.Equal(new Vector3(3f), inSequence.Transform.LocalScale);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_tween_goes_on()
    {
        var p = new TweenProbe();
        var completed = false;
        using var log = Log.Capture();
        // The throw comes from OnStart, in the first of two frames; the tween must still reach
        // OnComplete in the second.
        p.To(1f, 0.25f).OnStart(() => throw new InvalidOperationException("boom")).OnComplete(() => completed = true);
        _host.Step(2);
        Assert.True(completed);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_tween_restarted_or_completed_from_its_own_callbacks_is_not_undone_by_the_update_that_called_them()
    {
        var p = new TweenProbe();
        var completes = 0;
        Tweener<float>? again = null;
        again = p.To(1f, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The first two completions restart the tween and the third lets it end. With two
            // frames per run, they fall at steps 2, 4 and 6.
            if (++completes < 3) again!.Restart();
        });
        _host.Step(2);
        Assert.True(again.IsActive);
        // Restart ran inside the completing update, so that update must not write the end value
        // over the rewound one, nor auto-kill the tween.
        Assert.Equal(0f, p.Value);
        _host.Step(4);
        Assert.Equal(3, completes);
        Assert.False(again.IsActive);

        var q = new TweenProbe();
        var updates = 0;
        Tweener<float>? finish = null;
        finish = q.To(1f, 1f).OnUpdate(() =>
        {
            updates++;
            finish!.Complete();
        });
        _host.Step(3);
        Assert.Equal(1f, q.Value);
        // The first update calls Complete, and over all three steps just one more update is
        // reported.
        Assert.Equal(2, updates);
        Assert.False(finish.IsActive);
    }
}
