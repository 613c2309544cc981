namespace Engine;

/// <summary>Checks every scene load runs; layers above the engine add theirs.</summary>
public static class SceneValidators
{
    private static readonly List<ISceneValidator> s_validators = new();

    /// <summary>Adds a check run on every scene and template file loaded from now on.</summary>
    public static void Add(ISceneValidator validator)
    {
        lock (s_validators)
        {
            if (!s_validators.Contains(validator)) s_validators.Add(validator);
        }
    }

    internal static ISceneValidator[] All
    {
        get
        {
            lock (s_validators) return s_validators.ToArray();
        }
    }
}
