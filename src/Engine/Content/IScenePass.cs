namespace Engine.Content;

/// <summary>
/// A step run over a freshly built scene or template file before it starts: a check that reports
/// problems, or a pass that completes what was built (the framework's field injection). Any
/// problem stops the load.
/// </summary>
public interface IScenePass
{
    /// <summary>Runs over the components the file built; problems go into <paramref name="report"/>.</summary>
    void Run(SceneBuildReport report);
}
