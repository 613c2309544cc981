/*
 * Checks the ServiceLocator registry directly, then the static SL facade and the
 * ServiceLocatorDebugger on top of it. Services are stored under the type named in the call, and a
 * request made before registration waits until that type arrives. Most tests get a locator from
 * NewLocator, which creates it in a fresh engine host that the caller must dispose. The facade
 * tests build their own scene, since SL has to be given a registry before it can be used.
 */
using Engine;
using KiruGames;

namespace Framework.Tests.Core;

public sealed class ServiceLocatorTests
{
    private interface IScoreService : IService
    {
    }

    /// <summary>
    /// ToString returns the given name, so the tests can record as plain text which service reached
    /// a callback.
    /// </summary>
    private sealed class ScoreService(string name) : IScoreService
    {
        public void RegisterService() { }

        public void UnregisterService() { }

        public override string ToString() => name;
    }

    [Fact]
    public void Waiting_requests_are_served_in_request_order_before_the_registered_event()
    {
        var locator = NewLocator(out var host);
        using var _ = host;
        var calls = new List<string>();
        locator.RegisteredEvent += s => calls.Add("event " + s);
        locator.Request<ScoreService>(s => calls.Add("first " + s));
        locator.Request<ScoreService>(s => calls.Add("second " + s));
        Assert.Empty(calls);
        // Registering serves the two waiting requests in order and then raises the event, all
        // before the call returns. The request after it finds the service present and is answered
        // at once.
        locator.Register(new ScoreService("score"));
        locator.Request<ScoreService>(s => calls.Add("late " + s));
        Assert.Equal(["first score", "second score", "event score", "late score"], calls);
    }

    [Fact]
    public void Waiting_callbacks_are_served_once()
    {
        var locator = NewLocator(out var host);
        using var _ = host;
        var calls = 0;
        locator.Request<ScoreService>(_ => calls++);
        locator.Register(new ScoreService("a"));
        locator.Unregister<ScoreService>();
        // Serving a request removes it from the waiting list, so a second service of the same type
        // doesn't call it again and the count stays at 1.
        locator.Register(new ScoreService("b"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_first_registration_of_a_key_stays()
    {
        var locator = NewLocator(out var host);
        using var _ = host;
        var first = new ScoreService("first");
        var events = 0;
        locator.RegisteredEvent += _ => events++;
        locator.Register(first);
        // A second registration under a taken key is ignored: it neither replaces the first
        // service nor raises the event.
        locator.Register(new ScoreService("second"));
        Assert.Same(first, locator.Get<ScoreService>());
        Assert.Equal(1, events);
    }

    [Fact]
    public void The_key_is_the_type_named_in_the_call()
    {
        var locator = NewLocator(out var host);
        using var _ = host;
        var service = new ScoreService("s");
        // The explicit type argument stores the object under the interface only. The later call
        // without one infers ScoreService, so the same object then sits under two separate keys.
        locator.Register<IScoreService>(service);
        Assert.True(locator.Has<IScoreService>());
        Assert.False(locator.Has<ScoreService>());
        Assert.Null(locator.Get<ScoreService>());
        locator.Register(service);
        Assert.Same(service, locator.Get<ScoreService>());
    }

    [Fact]
    public void Unregister_raises_only_when_something_was_registered()
    {
        var locator = NewLocator(out var host);
        using var _ = host;
        var removed = new List<IService>();
        locator.UnregisteredEvent += removed.Add;
        // Nothing is stored under this key yet, so the call passes quietly without an event.
        locator.Unregister<ScoreService>();
        Assert.Empty(removed);
        var service = new ScoreService("s");
        locator.Register(service);
        // The argument only supplies the type. The registered service is removed although this is
        // a different object, and the event carries the removed one.
        locator.Unregister(new ScoreService("other"));
        Assert.Equal([service], removed);
        Assert.False(locator.Has<ScoreService>());
    }

    [Fact]
    public void Facade_and_debugger_follow_the_registry()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        ServiceLocatorDebugger debugger = null!;
        var requested = new List<string>();
        host.LoadScene("T", _ =>
        {
            // A default-order component asks on creation; registry and facade are already set up by then.
            new GameObject("Client").AddComponent<Client>().OnServed = s => requested.Add(s.ToString()!);
            var go = new GameObject("Services");
            var registry = go.AddComponent<ServiceLocator>();
            debugger = go.AddComponent<ServiceLocatorDebugger>();
            // SetRegistry links the static facade to this scene's locator; calls through SL depend
            // on it.
            go.AddComponent<SL>().SetRegistry(registry);
        });
        var heard = new List<string>();
        // SL's events are static and outlive the host, so the finally block takes the handlers off
        // even when an assertion fails. Heard is a local function, so += and -= build equal
        // delegates and the removal finds its match.
        SL.RegisteredEvent += Heard;
        SL.UnregisteredEvent += Heard;
        try
        {
            SL.Register(new ScoreService("score"));
            SL.Register<IScoreService>(new ScoreService("score"));
            // The client asked for ScoreService, so the registration under IScoreService doesn't
            // reach it. The debugger lists both keys, and the two registrations plus one removal
            // make the three events heard.
            Assert.Equal(["score"], requested);
            Assert.Equal(["score", "score"], debugger.ServiceNames);
            SL.Unregister<ScoreService>();
            Assert.Equal(["score"], debugger.ServiceNames);
            Assert.True(SL.Has<IScoreService>());
            Assert.Equal(["score", "score", "score"], heard);
        }
        finally
        {
            SL.RegisteredEvent -= Heard;
            SL.UnregisteredEvent -= Heard;
        }

        void Heard(IService s) => heard.Add(s.ToString()!);
    }

    [Fact]
    public void Facade_without_a_registry_reports_the_misuse()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        // An SL component without SetRegistry is the misuse under test: the facade exists but has
        // nothing to pass calls on to.
        host.LoadScene("T", _ => new GameObject("Facade").AddComponent<SL>());
        var error = Assert.Throws<InvalidOperationException>(() => SL.Register(new ScoreService("s")));
        Assert.Equal("No service locator is set: the scene needs an SL pointing at its ServiceLocator.", error.Message);
    }

    private sealed class Client : Behaviour
    {
        public Action<ScoreService>? OnServed;

        /// <summary>
        /// OnServed is read when the service arrives, not when the request is made, so the scene
        /// code can assign it after AddComponent has returned.
        /// </summary>
        protected override void Awake() => SL.Request<ScoreService>(s => OnServed?.Invoke(s));
    }

    /// <summary>
    /// Ownership of the host passes to the caller through the out parameter. The variable starts as
    /// null because the component only comes into being inside the scene callback.
    /// </summary>
    private static ServiceLocator NewLocator(out EngineHost host)
    {
        host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        ServiceLocator locator = null!;
        host.LoadScene("T", _ => locator = new GameObject("Services").AddComponent<ServiceLocator>());
        return locator;
    }
}
