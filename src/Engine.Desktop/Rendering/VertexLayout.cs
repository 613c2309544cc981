using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Points a vertex attribute of the bound vertex array at a field of a vertex struct: the offset and
/// the stride come from the struct itself, so a field added or moved cannot leave a stale byte number.
/// </summary>
public static unsafe class VertexLayout
{
    /// <summary>Attribute <paramref name="location"/> reads float field <paramref name="field"/> of each <typeparamref name="TVertex"/>.</summary>
    public static void Attribute<TVertex>(GL gl, uint location, string field, uint divisor = 0) where TVertex : unmanaged
    {
        var components = ComponentsOf(FieldOf<TVertex>(field).FieldType);
        gl.EnableVertexAttribArray(location);
        gl.VertexAttribPointer(location, components, VertexAttribPointerType.Float, false, (uint)sizeof(TVertex), (void*)Marshal.OffsetOf<TVertex>(field));
        if (divisor != 0) gl.VertexAttribDivisor(location, divisor);
    }

    /// <summary>
    /// Attribute <paramref name="location"/> reads float field <paramref name="field"/> of the
    /// <typeparamref name="TVertex"/> records of vertex buffer binding <paramref name="binding"/>
    /// (separate attribute format: the buffer and its stride are bound per draw).
    /// </summary>
    public static void Format<TVertex>(GL gl, uint location, string field, uint binding) where TVertex : unmanaged
    {
        gl.EnableVertexAttribArray(location);
        gl.VertexAttribFormat(location, ComponentsOf(FieldOf<TVertex>(field).FieldType), VertexAttribType.Float, false, (uint)Marshal.OffsetOf<TVertex>(field));
        gl.VertexAttribBinding(location, binding);
    }

    private static FieldInfo FieldOf<TVertex>(string field)
        => typeof(TVertex).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{typeof(TVertex).Name} has no field '{field}'", nameof(field));

    private static int ComponentsOf(Type type)
    {
        if (type == typeof(float)) return 1;
        if (type == typeof(Vector2)) return 2;
        if (type == typeof(Vector3)) return 3;
        if (type == typeof(Vector4)) return 4;
        throw new ArgumentException($"a vertex field of type {type.Name} has no float layout");
    }
}
