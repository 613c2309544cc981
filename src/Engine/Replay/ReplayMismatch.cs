namespace Engine.Replay;

/// <summary>The first frame of a replay that did not leave the world as the recording did, and what differed.</summary>
public sealed record ReplayMismatch(int Frame, string What)
{
    public override string ToString() => $"frame {Frame}: {What}";
}
