namespace Engine.Content;

/// <summary>What a scene or template file built, for scene passes, and the problems found so far.</summary>
public sealed class SceneBuildReport
{
    internal SceneBuildReport(string file) => File = file;

    /// <summary>The file being loaded.</summary>
    public string File { get; }

    /// <summary>Every component created from this file, templates' copies included.</summary>
    public List<Component> Components { get; } = new();

    /// <summary>Every problem so far, each naming the file and where in it.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Adds a problem at a place in the file; the loader and the value reader report only through here.</summary>
    public void Report(SceneLocation at, string message) => Problems.Add(at.Describe(File, message));

    /// <summary>Adds a problem naming the file, the object path and, when given, the component and field.</summary>
    public void Report(GameObject? obj, string? component, string? field, string message)
        => Report(new SceneLocation(obj?.Path, component, field), message);
}
