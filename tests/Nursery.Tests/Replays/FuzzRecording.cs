/*
 * Plays a scripted run of the Main scene for 40 stepped frames while a recorder writes it to a
 * temporary file, then loads that file into memory. The constructor does all the work, so a test
 * class sharing this fixture pays for one run and reads the result from Bytes. Disposing it
 * deletes the folder with the recording and the host's data.
 */
using Engine;

namespace Nursery.Tests.Replays;

/// <summary>
/// A short run of the main scene that holds every kind of input and notice a host feeds in (pointer,
/// keys, gamepad, touch, stick, axes, focus, pause, a resize, full screen), a starting store and the
/// store changes of the scene's first frames.
/// </summary>
public sealed class FuzzRecording : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nursery-fuzz-recording-").FullName;

    public FuzzRecording()
    {
        var file = Path.Combine(_folder, "inputs.nrec");
        using (var host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(_folder, "data"), Seed = 5, LogToConsole = false, Modules = StartupTasks.Modules }))
        {
            // Both values go in before the recorder starts, so they belong to the recording's
            // starting store and not to a frame's changes.
            host.Runtime.Preferences.SetInt("Before", 1);
            host.Runtime.Preferences.SetString("Text", "text in the starting store");
            using var recorder = RunRecordingSettings.StartRecording(new CommandLineOptions { Record = file, Scene = "Main" }, host, "Main")!;
            host.LoadScene("Main");
            var input = host.Runtime.Input;
            var feeds = new Action[]
            {
                () => { input.SendPointerDown(new(100, 200)); input.SendPointerMove(new(120, 210)); input.SendPointerUp(new(120, 210)); },
                () => { input.SendKeyDown(KeyCode.A); input.SendKeyUp(KeyCode.A); },
                () => { input.SendButtonDown(GamepadButton.South); input.SendButtonUp(GamepadButton.South); },
                () => { input.SendTouch(3, TouchPhase.Began, new(300, 400)); input.SendTouch(3, TouchPhase.Ended, new(300, 400)); },
                () => input.SetJoystickOverride(0.5f, null),
                () => input.SetJoystickOverride(null, null),
                () => input.SetAxis("Horizontal", 0.25f),
                () => input.SetAxis("Horizontal", null),
                () => { host.Runtime.SendFocus(false); host.Runtime.SendPause(true); },
                () => { host.Runtime.SendPause(false); host.Runtime.SendFocus(true); },
                () => host.Runtime.Screen.SetSize(800, 600, 120f),
                () => host.Runtime.Screen.ReportFullScreen(true),
            };
            for (var frame = 0; frame < 40; frame++)
            {
                // One feed runs per frame, before its step: the 12 feeds fall on frames 2 to 13,
                // and the frames from 14 to 39 run without new input.
                if (frame >= 2 && frame - 2 < feeds.Length) feeds[frame - 2]();
                host.Step();
            }
        }
        // Read only after the block above has closed: the recorder is disposed first, then the
        // host, so neither is still at work on the file.
        Bytes = File.ReadAllBytes(file);
    }

    public byte[] Bytes { get; }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
