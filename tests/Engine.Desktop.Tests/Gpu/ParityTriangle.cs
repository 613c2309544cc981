using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Gpu;

/// <summary>The parity kernel's triangle: the thread that made it, then three corners.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct ParityTriangle(float Id, float Ax, float Ay, float Az, float Bx, float By, float Bz, float Cx, float Cy, float Cz);
