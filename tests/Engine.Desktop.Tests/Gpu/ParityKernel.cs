/*
 * Registers a CPU version of the Parity shader that turns each point of positive size into one
 * triangle and counts its vertices. Names, strides and the group size of 16 must match the GLSL
 * kernel.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Gpu;

/// <summary>The CPU reference of Shaders/Parity.comp.glsl.</summary>
internal static class ParityKernel
{
    public static CpuShaderLibrary Library()
    {
        var library = new CpuShaderLibrary();
        library.Register(new CpuComputeShaderSource("Parity",
            new CpuKernel("AppendTriangles", 16, [new("_Points", 16), new("_Triangles", 40, NeedsCounter: true), new("_Args", 4)], c =>
            {
                var count = c.Int("_Count");
                var scale = c.Float("_Scale");
                var points = c.Buffer("_Points");
                var triangles = c.Buffer("_Triangles");
                var args = c.Buffer("_Args");
                for (uint t = 0; t < c.ThreadsX; t++)
                {
                    // Dispatches come in whole groups, so threads past the count must do nothing.
                    if ((int)t >= count) continue;
                    var p = points.Read<Vector4>(t);
                    if (p.W <= 0f) continue;
                    // Point 2 with size 0.5 and scale 0.5 gives s = 0.25, and corners (3, -2.5,
                    // 62), (3.25, -2.5, 62) and (3, -2.25, 62).
                    var s = p.W * scale;
                    // A full buffer refuses the append, and the three vertices are then not
                    // counted.
                    if (triangles.Append(new ParityTriangle(t, p.X, p.Y, p.Z, p.X + s, p.Y, p.Z, p.X, p.Y + s, p.Z)))
                        args.InterlockedAdd(0, 3);
                }
            })));
        return library;
    }
}
