namespace Engine;

/// <summary>A check run over a freshly built scene before it starts; problems stop the load.</summary>
public interface ISceneValidator
{
    /// <summary>Checks a loaded file and reports each problem into <paramref name="report"/>.</summary>
    void Validate(SceneBuildReport report);
}
