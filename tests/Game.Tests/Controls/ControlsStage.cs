using Game.Tests.Support;

namespace Game.Tests.Controls;

/// <summary>
/// A small stage for the controls: a camera at the origin looking along +z (screen 1080 × 1920),
/// a floor, an enabled mouse input controller, and whatever the test adds. Frames are one physics step.
/// Pointer positions are given on the input plane and turned into the screen pixels that reach them.
/// </summary>
internal sealed class ControlsStage : IDisposable
{
    private readonly GameAssets _assets = new();

    public ControlsStage(string objects, string cameraComponents = "", float cameraYaw = 0f)
    {
        _assets.Scene("Controls", $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "rotation": [0, {{cameraYaw.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0],
                "components": [ { "type": "Camera" } {{cameraComponents}} ] },
              { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [200, 1, 200] } ] },
              { "name": "Input", "components": [ { "type": "MouseInputController", "IsInputEnabled": true } ] }
              {{(objects.Length > 0 ? "," + objects : "")}}
            ] }
            """);
        Host = _assets.Start();
        Host.FrameTime = 0.02f;
        Host.SetScreenSize(1080, 1920);
        Host.LoadScene("Controls");
        Host.Step();
    }

    public EngineHost Host { get; }

    public MouseInputController Mouse => GameHost.Find<MouseInputController>();

    /// <summary>The screen pixel whose plane position is (x, 0, z).</summary>
    public static Vector2 Screen(float x, float z)
    {
        var camera = Camera.Main!;
        var world = camera.Transform.TransformPoint(new Vector3(x, z, 20f));
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Press(float x, float z)
    {
        Host.PointerDown(Screen(x, z));
        Host.Step();
    }

    public void MoveTo(float x, float z)
    {
        Host.PointerMove(Screen(x, z));
        Host.Step();
    }

    public void Release(float x, float z)
    {
        Host.PointerUp(Screen(x, z));
        Host.Step();
    }

    public static T Get<T>(string objectName) where T : Component
        => EngineObject.FindObjectsOfType<T>().Single(c => c.Name == objectName);

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
