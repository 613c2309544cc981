namespace Nursery.Benchmarks.Engine;

/// <summary>The baseline: the same work behind a plain virtual call.</summary>
public class PlainTicker
{
    public int ticks;

    public virtual void Tick() => ticks++;
}
