/*
 * Forwards the typed property changes of a UserDataProvider to the user listeners, with one
 * handler for each value type. No record or bag is built and no cohort is added; key and value go
 * through Emit as they came. Without a provider, Awake only collects listeners.
 */
namespace KiruGames.Analytics;

/// <summary>Passes user property changes to the user listeners unchanged.</summary>
public sealed class UserAnalyticsDispatcher : AbstractAnalyticsDispatcher<IUserAnalyticsListener>
{
    [Authored] private UserDataProvider? _userDataProvider;

    protected override void Awake()
    {
        // Must come first: it fills the listener list that the handlers below emit to.
        base.Awake();
        if (_userDataProvider is null) return;
        _userDataProvider.UserDataIntUpdatedEvent += OnInt;
        _userDataProvider.UserDataFloatUpdatedEvent += OnFloat;
        _userDataProvider.UserDataBoolUpdatedEvent += OnBool;
        _userDataProvider.UserDataStringUpdatedEvent += OnString;
    }

    // Removed on destroy, so no callback reaches a destroyed dispatcher.
    protected override void OnDestroy()
    {
        if (!_userDataProvider.IsAlive()) return;
        _userDataProvider!.UserDataIntUpdatedEvent -= OnInt;
        _userDataProvider.UserDataFloatUpdatedEvent -= OnFloat;
        _userDataProvider.UserDataBoolUpdatedEvent -= OnBool;
        _userDataProvider.UserDataStringUpdatedEvent -= OnString;
    }

    /// <summary>
    /// Emit takes a single argument, so key and value are packed into a tuple and unpacked in the
    /// lambda.
    /// </summary>
    private void OnInt(string key, int value) => Emit(static (l, a) => l.OnUserDataIntUpdated(a.key, a.value), (key, value));

    private void OnFloat(string key, float value) => Emit(static (l, a) => l.OnUserDataFloatUpdated(a.key, a.value), (key, value));

    private void OnBool(string key, bool value) => Emit(static (l, a) => l.OnUserDataBoolUpdated(a.key, a.value), (key, value));

    private void OnString(string key, string value) => Emit(static (l, a) => l.OnUserDataStringUpdated(a.key, a.value), (key, value));
}
