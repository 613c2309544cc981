namespace Game.Procedural;

/// <summary>Keeps a label or bubble turned to the main camera, whatever its parent does.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation;
    }
}
