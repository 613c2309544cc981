namespace Engine;

/// <summary>A check run over a freshly built scene before it starts; problems stop the load.</summary>
public interface ISceneValidator
{
    void Validate(SceneBuildReport report);
}
