using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Notes the frame's moments with the frame counter, and asks for a load or a destroy on a chosen frame.</summary>
internal sealed class FrameOrderProbe : Behaviour
{
    public static readonly List<string> Notes = new();
    public int LoadOnFrame = -1;
    public string LoadScene = "";
    public GameObject? DestroyTarget;
    public int DestroyOnFrame = -1;

    protected override void Start() => StartRoutine(EndOfFrames());

    protected override void Update()
    {
        Notes.Add($"update {Time.FrameCount}");
        if (Time.FrameCount == LoadOnFrame) SceneManager.LoadScene(LoadScene);
        if (Time.FrameCount == DestroyOnFrame) Destroy(DestroyTarget!);
    }

    private static IEnumerator EndOfFrames()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            Notes.Add($"end of frame {Time.FrameCount}");
        }
    }
}
