using System.Collections;
using Engine;

namespace KiruGames.Tools;

/// <summary>Saves a screenshot named after the prefix and the screen size at the end of the frame its flag is set.</summary>
public sealed class OldScreenCapturer : Behaviour
{
    /// <summary>The folder screenshots go to.</summary>
    public const string Folder = "ScreenShots";

    /// <summary>Set to take one screenshot; cleared when it is taken.</summary>
    public bool shoot;

    /// <summary>Start of the screenshot's file name.</summary>
    public string prefix = "Screen";

    /// <summary>The file the next screenshot goes to.</summary>
    public string NextPath => Folder + "/" + prefix + "_" + Screen.Width + "x" + Screen.Height + ".png";

    protected override void Update()
    {
        if (!shoot) return;
        shoot = false;
        StartRoutine(CaptureAtEndOfFrame());
    }

    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var path = NextPath;
        Directory.CreateDirectory(Folder);
        if (!ScreenCapture.CaptureScreenshot(path)) Log.Warning($"No screenshot saved to '{path}': nothing is drawn in this run.", this);
    }
}
