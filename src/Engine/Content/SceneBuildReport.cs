namespace Engine;

/// <summary>What a scene or template file built, for validators, and the problems found so far.</summary>
public sealed class SceneBuildReport
{
    internal SceneBuildReport(string file) => File = file;

    /// <summary>The file being loaded.</summary>
    public string File { get; }

    /// <summary>Every component created from this file, templates' copies included.</summary>
    public List<Component> Components { get; } = new();

    public List<string> Problems { get; } = new();

    /// <summary>Adds a problem naming the file, the object path and, when given, the field.</summary>
    public void Report(GameObject? obj, string? component, string? field, string message)
        => Problems.Add(SceneLoader.Describe(File, obj?.Path, component, field, message));
}
