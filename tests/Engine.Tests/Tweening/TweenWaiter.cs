using System.Collections;

namespace Engine.Tests.Tweening;

/// <summary>Starts a tween on its first frame and notes when a routine waiting for it resumes.</summary>
internal sealed class TweenWaiter : Behaviour
{
    public TweenProbe Probe = new();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Probe.To(1f, 0.5f).WaitForCompletion();
        Probe.Mark("resumed")();
    }
}
