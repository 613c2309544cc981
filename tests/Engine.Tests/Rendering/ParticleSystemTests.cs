/*
 * Runs a parent particle system with one child in a test engine at a fixed 0.05 s frame and checks
 * emission, ageing, stopping, clearing and the particle cap. The tests build their scene through
 * Effect and then move time on with host.Step, so the expected counts follow from rate, lifetime
 * and number of frames. Counts are checked as ranges where the random spread of lifetimes or the
 * frame timing can shift them.
 */
namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (ParticleSystem Parent, ParticleSystem Child) Effect(EngineHost host, bool looping = true)
    {
        // Both are filled inside the scene callback, so the return below relies on LoadScene
        // having run it by then.
        ParticleSystem? parent = null, child = null;
        host.LoadScene("P", _ =>
        {
            var go = new GameObject("Effect");
            parent = go.AddComponent<ParticleSystem>();
            parent.RateOverTime = 30;
            parent.StartLifetime = 0.5f;
            parent.Looping = looping;
            parent.Duration = 1f;
            var sub = new GameObject("Sub");
            sub.Transform.SetParent(go.Transform);
            child = sub.AddComponent<ParticleSystem>();
            // The child stays idle until a Play reaches it, so its burst does not show up in tests
            // that only watch the parent.
            child.PlayOnAwake = false;
            child.BurstCount = 5;
            child.RateOverTime = 0;
            child.StartLifetime = 0.3f;
            child.Looping = false;
        });
        return (parent!, child!);
    }

    [Fact]
    public void EmitsAtItsRateAndParticlesAgeAndDie()
    {
        using var host = TestEngine.Start(frameTime: 0.05f);
        var (ps, _) = Effect(host);
        // Four frames are 0.2 s, and 0.2 × 30 gives about 6 particles; none has reached even the
        // shortest life of 0.4 s.
        host.Step(4);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 5, 7);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 0.25f));
        host.Step(40);
        // Steady state: rate × lifetime (lifetimes vary ±20 %).
        Assert.InRange(ps.ParticleCount, 10, 20);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void StopLetsParticlesDieThenRaisesTheNoticeOnce()
    {
        using var host = TestEngine.Start(frameTime: 0.05f);
        var (ps, _) = Effect(host);
        var notices = 0;
        ps.Stopped += s => { Assert.Same(ps, s); notices++; };
        host.Step(10);
        // Stopping ends emission only: the system counts as playing until its last particle is
        // gone, and the notice waits for that.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // Twenty frames are 1 s, longer than the longest life of 0.6 s (0.5 plus 20 %).
        host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(1, notices);
    }

    [Fact]
    public void PlayAndClearReachChildEffects()
    {
        using var host = TestEngine.Start(frameTime: 0.05f);
        var (ps, child) = Effect(host);
        host.Step();
        Assert.False(child.IsPlaying);
        ps.Play();
        Assert.True(child.IsPlaying);
        host.Step();
        // Exactly the burst of five: the child's rate is 0 and one frame of 0.05 s is far shorter
        // than its 0.3 s lifetime.
        Assert.Equal(5, child.ParticleCount);
        ps.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0, ps.ParticleCount);
        ps.Stop(withChildren: true, clear: true);
        host.Step();
        Assert.False(child.IsPlaying);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void OneShotEffectEndsByItselfAndRunsItsStopAction()
    {
        using var host = TestEngine.Start(frameTime: 0.05f);
        var (ps, _) = Effect(host, looping: false);
        ps.StopAction = ParticleStopAction.Disable;
        var stopped = false;
        ps.Stopped += _ => stopped = true;
        host.Step(10);
        Assert.True(ps.IsEmitting);
        // Forty frames in all make 2 s: emission ends at 1 s and the last particle is dead by
        // about 1.6 s.
        host.Step(30);
        Assert.True(stopped);
        Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void ParticleCountNeverPassesTheMaximum()
    {
        using var host = TestEngine.Start(frameTime: 0.05f);
        var (ps, _) = Effect(host);
        ps.MaxParticles = 8;
        ps.Emit(50);
        Assert.Equal(8, ps.ParticleCount);
    }
}
