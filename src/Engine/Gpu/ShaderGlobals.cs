using System.Numerics;

namespace Engine.Gpu;

/// <summary>Shader values every kernel and material sees unless it sets its own (wind, time, camera).</summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    /// <summary>A stable number for a value name, for setting values by number in per-frame code.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            id = s_names.Count + 1;
            s_ids[name] = id;
            s_names.Add(name);
            return id;
        }
    }

    /// <summary>The name behind a number from <see cref="PropertyToID"/>.</summary>
    public static string NameOf(int id)
    {
        lock (s_ids)
        {
            if (id <= 0 || id > s_names.Count) throw new ArgumentOutOfRangeException(nameof(id), $"{id} is not a shader value number from PropertyToID.");
            return s_names[id - 1];
        }
    }

    /// <summary>The global values and buffers of the run on this thread (each run has its own wind, time and camera).</summary>
    public static ShaderValueSet Values => s_values.Value;

    private static readonly RunLocal<ShaderValueSet> s_values = new(static () => new ShaderValueSet());

    /// <summary>Sets an int every shader sees unless it sets its own.</summary>
    public static void SetGlobalInt(string name, int value) => Values.SetInt(name, value);

    /// <summary>Sets a float every shader sees unless it sets its own.</summary>
    public static void SetGlobalFloat(string name, float value) => Values.SetFloat(name, value);

    /// <summary>Sets a vector every shader sees unless it sets its own.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => Values.SetVector(name, value);

    /// <summary>Sets a matrix every shader sees unless it sets its own.</summary>
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Values.SetMatrix(name, value);

    /// <summary>Binds a buffer every shader sees unless it binds its own.</summary>
    public static void SetGlobalBuffer(string name, ComputeBuffer buffer) => Values.SetBuffer(name, buffer);

    /// <summary>A texture every material sees under that name (the terrain colour map); null removes it.</summary>
    public static void SetGlobalTexture(string name, Texture? texture) => Values.SetTexture(name, texture);

    /// <summary>A global texture; null when unset.</summary>
    public static Texture? GetGlobalTexture(string name) => Values.TryGetTexture(name, out var t) ? t : null;

    /// <summary>A global float; 0 when unset.</summary>
    public static float GetGlobalFloat(string name) => Values.TryGet(name, out var v) ? v.Float : 0f;

    /// <summary>A global vector; zero when unset.</summary>
    public static Vector4 GetGlobalVector(string name) => Values.TryGet(name, out var v) ? v.Vector : default;
}
