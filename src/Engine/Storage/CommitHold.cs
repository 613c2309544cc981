namespace Engine.Storage;

/// <summary>The scope of <see cref="PreferenceDatabase.HoldCommits"/>: ending it commits what was held.</summary>
public readonly struct CommitHold : IDisposable
{
    private readonly PreferenceDatabase? _store;

    internal CommitHold(PreferenceDatabase store) => _store = store;

    public void Dispose() => _store?.Release();
}
