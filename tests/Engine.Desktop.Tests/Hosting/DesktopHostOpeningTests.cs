/*
 * Opens real DesktopHost instances to check both outcomes of starting the engine beside the
 * window. In the failing case the engine's exception must reach the constructor's caller and the
 * window must be gone; in the other, the host must run frames and write its files. Both use a
 * temporary folder as data directory, and OpenWindows counts SDL's windows.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>The engine opens on a worker while the window opens: its failure still reaches the caller, and nothing stays open.</summary>
[Collection("GL")]
public sealed unsafe class DesktopHostOpeningTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nursery-host-").FullName;

    /// <summary>
    /// Runs after each test, when the test's using has already disposed the host that wrote here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_engine_that_cannot_open_fails_the_host_and_closes_the_window_it_opened_beside()
    {
        // A plain file where the data folder should be makes the engine's opening fail.
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");
        // Other windows may be open in this process, such as the shared GL fixture's, so the count
        // is compared with itself and not with zero.
        var windowsBefore = OpenWindows();
        var error = Assert.Throws<DataFolderException>(() => new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { DataDirectory = file, LogToConsole = false, Headless = false },
            Window = new WindowOptions { Width = 64, Height = 64, VSync = false },
        }));
        Assert.Contains("is a file, not a folder", error.Message);
        Assert.Equal(windowsBefore, OpenWindows());
        // The refused path must be left as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void An_opened_host_runs_the_engine_it_opened_on_the_worker()
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { DataDirectory = _folder, LogToConsole = false, LogToFile = true, Headless = false },
            Window = new WindowOptions { Width = 64, Height = 64, VSync = false },
            FixedFrameTime = 1f / 60f,
        });
        // The runtime created on the worker must also be the current one for the calling thread.
        Assert.Same(host.Runtime, EngineRuntime.Current);
        host.Engine.LoadScene("Empty", _ => new GameObject("Camera").AddComponent<Camera>());
        host.Run(2);
        Assert.Equal(2, host.FramesRun);
        // A log and the preference database in the folder show that the engine used the given
        // directory.
        Assert.NotEmpty(Directory.GetFiles(_folder, "*.log"));
        Assert.True(File.Exists(Path.Combine(_folder, PreferenceDatabase.FileName)));
    }

    private static int OpenWindows()
    {
        int count;
        // SDL allocates the array and the caller frees it; the windows in it are not touched.
        var windows = SDL_GetWindows(&count);
        if (windows is not null) SDL_free(windows);
        return count;
    }
}
