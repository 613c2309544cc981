using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A view into the world: perspective or orthographic projection, viewport, clear colour and an
/// optional render target. Left-handed, looking along its transform's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    [Authored] private bool _orthographic;
    [Authored] private float _fieldOfView = 60f;
    [Authored] private float _orthographicSize = 5f;
    [Authored] private float _nearClipPlane = 0.3f;
    [Authored] private float _farClipPlane = 1000f;
    [Authored] private Color _backgroundColor = new(0.55f, 0.78f, 0.95f, 1f);
    [Authored] private CameraClearFlags _clearFlags = CameraClearFlags.Sky;
    [Authored] private float _depth;
    [Authored] private LayerMask _cullingMask = LayerMask.Everything;
    [Authored] private Vector4 _viewport = new(0, 0, 1, 1);
    [NonSerialized] private float? _aspect;
    [NonSerialized] private RenderTexture? _targetTexture;
    [NonSerialized] private int _renderRequests;

    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 0.01f, 179f); }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }

    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }

    /// <summary>Drawing order: lower depth draws first.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>The viewport in normalised target coordinates (x, y, width, height), origin bottom-left.</summary>
    public Rect Rect
    {
        get => new(_viewport.X, _viewport.Y, _viewport.Z, _viewport.W);
        set => _viewport = new Vector4(value.X, value.Y, value.Width, value.Height);
    }

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(_viewport.X * w, _viewport.Y * h, _viewport.Z * w, _viewport.W * h);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height; follows the viewport unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? PixelRect.Width / MathF.Max(1e-6f, PixelRect.Height);
        set => _aspect = value;
    }

    /// <summary>Gives the aspect back to the viewport.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    /// <summary>Whether the game asked for a depth texture; a camera drawing into a <see cref="RenderTexture"/> with depth bits always has one.</summary>
    public bool WantsDepthTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled screen camera with the lowest depth.</summary>
    public static Camera? Main => EngineRuntime.HasCurrent ? RenderWorld.Current.MainCamera : null;

    /// <summary>Asks for one drawing of this camera in the coming frame, even when it is switched off.</summary>
    public void Render()
    {
        _renderRequests++;
        RenderWorld.Current.RequestRender(this);
    }

    /// <summary>Renderer side: takes one pending <see cref="Render"/> request.</summary>
    public bool TakeRenderRequest()
    {
        if (_renderRequests == 0) return false;
        _renderRequests--;
        return true;
    }

    public bool HasRenderRequest => _renderRequests > 0;

    private (float Width, float Height) TargetSize
        => _targetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>World to camera space (x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, depth -w..w (row vectors: clip = v * M).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = _nearClipPlane;
            var f = _farClipPlane;
            var aspect = Aspect;
            if (_orthographic)
            {
                var s = MathF.Max(1e-6f, _orthographicSize);
                return new Matrix4x4(
                    1f / (s * aspect), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(_fieldOfView * Rotation.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>World point to viewport (0..1 each way, origin bottom-left); z is the distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, local.Z);
    }

    /// <summary>World point to screen pixels (origin bottom-left); z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport point (z = distance in front of the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => Vector3.Transform(ViewportToCameraSpace(viewport), CameraPose);

    /// <summary>Screen pixel point (z = distance in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Screen pixels to 0..1 over the camera's viewport; z passes through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / MathF.Max(1e-6f, r.Width), (screen.Y - r.Y) / MathF.Max(1e-6f, r.Height), screen.Z);
    }

    /// <summary>0..1 over the camera's viewport to screen pixels; z passes through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = _nearClipPlane });
        var far = ViewportToWorldPoint(viewport with { Z = _nearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>A point of the view at a given distance, in camera space (x right, y up, z forward).</summary>
    public Vector3 ViewportToCameraSpace(Vector3 viewport)
    {
        var x = viewport.X * 2f - 1f;
        var y = viewport.Y * 2f - 1f;
        var z = viewport.Z;
        if (_orthographic) return new Vector3(x * _orthographicSize * Aspect, y * _orthographicSize, z);
        var t = MathF.Tan(_fieldOfView * Rotation.Deg2Rad * 0.5f);
        return new Vector3(x * t * Aspect * z, y * t * z, z);
    }

    private Matrix4x4 CameraPose => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
