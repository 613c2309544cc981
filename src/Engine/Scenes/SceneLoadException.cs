/*
 * Carries the failed scene's name and its problem list, and builds the exception message from both
 * before the base constructor runs.
 */
namespace Engine.Scenes;

/// <summary>A scene could not be loaded; every problem found is listed.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string sceneName, IReadOnlyList<string> problems)
        : base(FormatMessage(sceneName, problems))
    {
        SceneName = sceneName;
        Problems = problems;
    }

    public string SceneName { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// A single problem stays on the message's only line; two give "(2 problems):" followed by an
    /// indented line for each.
    /// </summary>
    private static string FormatMessage(string sceneName, IReadOnlyList<string> problems)
        => problems.Count == 1
            ? $"Scene '{sceneName}' cannot be loaded: {problems[0]}"
            : $"Scene '{sceneName}' cannot be loaded ({problems.Count} problems):{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems);
}
