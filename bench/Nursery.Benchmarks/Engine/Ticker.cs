using Engine;

namespace Nursery.Benchmarks.Engine;

/// <summary>A component whose frame call does a trivial amount of work.</summary>
public sealed class Ticker : Behaviour
{
    public int ticks;

    protected override void Update() => ticks++;
}
