using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Pictures of the window: reads the back buffer of the frame just drawn, before it is shown, and
/// saves the pictures asked for (F12, the game's screen capture, tests) as PNG files.
/// </summary>
public sealed class FrameCapture(GL gl, SdlWindow window)
{
    private readonly List<string> _pending = [];

    /// <summary>The back buffer as RGBA rows from the top, with its size in pixels.</summary>
    public (byte[] Pixels, int Width, int Height) Capture()
    {
        var (w, h) = window.PixelSize;
        return (Screenshot.Capture(gl, w, h), w, h);
    }

    /// <summary>Saves the back buffer as a PNG now.</summary>
    public void Save(string path)
    {
        var (pixels, w, h) = Capture();
        Screenshot.SavePng(path, pixels, w, h);
        Log.Info($"Screenshot saved to '{path}'.");
    }

    /// <summary>Saves a picture of the next frame drawn, once it is drawn and before it is shown.</summary>
    public void Request(string path) => _pending.Add(path);

    /// <summary>Asks for a picture of the next frame drawn, named by the time, in <paramref name="folder"/>.</summary>
    public void RequestTimestamped(string folder, string prefix)
        => Request(Path.Combine(folder, $"{prefix}-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));

    /// <summary>Saves every picture asked for; the host calls it after drawing a frame.</summary>
    public void SavePending()
    {
        if (_pending.Count == 0) return;
        foreach (var path in _pending) TrySave(path);
        _pending.Clear();
    }

    private void TrySave(string path)
    {
        try
        {
            Save(path);
        }
        catch (IOException ex)
        {
            Log.Error($"Screenshot could not be saved to '{path}': {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"Screenshot could not be saved to '{path}': {ex.Message}");
        }
    }
}
