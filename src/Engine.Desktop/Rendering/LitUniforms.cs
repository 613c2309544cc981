using System.Numerics;

namespace Engine.Desktop;

/// <summary>The values every lit program takes from the camera being drawn and its light.</summary>
internal struct LitUniforms
{
    public Matrix4x4 ViewProjection;
    public Matrix4x4 LightViewProjection;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 SkyColor;
    public Vector3 GroundColor;
    public Vector3 HorizonColor;
    public Vector3 CameraPosition;
    public Vector2 Fog;
    public float NormalBias;
    public float ShadowTexel;
    public float ShadowStrength;
}
