using System.Numerics;

namespace Engine;

/// <summary>Shader values every kernel and material sees unless it sets its own (wind, time, camera).</summary>
public static class ShaderGlobals
{
    /// <summary>The global values and buffers.</summary>
    public static ShaderValueSet Values { get; } = new();

    public static void SetGlobalInt(string name, int value) => Values.SetInt(name, value);

    public static void SetGlobalFloat(string name, float value) => Values.SetFloat(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => Values.SetVector(name, value);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Values.SetMatrix(name, value);

    public static void SetGlobalBuffer(string name, ComputeBuffer buffer) => Values.SetBuffer(name, buffer);

    /// <summary>A texture every material sees under that name (the terrain colour map); null removes it.</summary>
    public static void SetGlobalTexture(string name, Texture? texture) => Values.SetTexture(name, texture);

    public static Texture? GetGlobalTexture(string name) => Values.TryGetTexture(name, out var t) ? t : null;

    public static float GetGlobalFloat(string name) => Values.TryGet(name, out var v) ? v.Float : 0f;

    public static Vector4 GetGlobalVector(string name) => Values.TryGet(name, out var v) ? v.Vector : default;
}
