/*
 * Pins down how a C# event treats its callback list, using a small publisher whose Raise passes a
 * number to the subscribers. The tests record the calls as strings, so one comparison covers both
 * the order and the count.
 */
namespace Framework.Tests.Core;

/// <summary>Events are multicast delegates; these pin down the rules the whole system relies on.</summary>
public sealed class EventConventionTests
{
    private sealed class Publisher
    {
        public event Action<int>? LevelStartEvent;

        public void Raise(int level) => LevelStartEvent?.Invoke(level);
    }

    [Fact]
    public void Callbacks_run_in_subscription_order_once_per_addition()
    {
        var p = new Publisher();
        var calls = new List<string>();
        void A(int l) => calls.Add("a" + l);
        void B(int l) => calls.Add("b" + l);
        p.LevelStartEvent += A;
        p.LevelStartEvent += B;
        p.LevelStartEvent += A;
        p.Raise(1);
        Assert.Equal(["a1", "b1", "a1"], calls);
    }

    /// <summary>
    /// The list goes from A, B, A to A, B, because removal searches from the end. Removing a
    /// delegate that was never added is silently ignored.
    /// </summary>
    [Fact]
    public void Unsubscribing_removes_the_most_recent_equal_callback()
    {
        var p = new Publisher();
        var calls = new List<string>();
        void A(int l) => calls.Add("a");
        void B(int l) => calls.Add("b");
        p.LevelStartEvent += A;
        p.LevelStartEvent += B;
        p.LevelStartEvent += A;
        p.LevelStartEvent -= A;
        p.LevelStartEvent -= (Action<int>)(_ => calls.Add("never added"));
        p.Raise(0);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_raise_works_on_the_list_as_it_stood_when_it_began()
    {
        var p = new Publisher();
        var calls = new List<string>();
        void Late(int l) => calls.Add("late");
        // Delegates are immutable, so the += and -= in here build a new list while the running
        // raise finishes the old one. Late is therefore first heard in the second raise.
        void Self(int l)
        {
            calls.Add("self");
            p.LevelStartEvent -= Self;
            p.LevelStartEvent += Late;
        }
        p.LevelStartEvent += Self;
        p.Raise(0);
        Assert.Equal(["self"], calls);
        p.Raise(0);
        Assert.Equal(["self", "late"], calls);
    }

}
