namespace Engine.Replay;

/// <summary>Sees each frame start and end (a recorder writes it, a replay checks it).</summary>
internal interface IRunObserver
{
    void BeginFrame(EngineRuntime runtime, float unscaledDeltaTime, double realtime);

    void EndFrame(EngineRuntime runtime);
}
