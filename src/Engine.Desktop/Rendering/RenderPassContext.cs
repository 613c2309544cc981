using System.Numerics;

namespace Engine.Desktop;

/// <summary>What a pass draws for: the window's size in pixels and, for camera passes, the camera and its matrix.</summary>
public readonly record struct RenderPassContext(int Width, int Height, Camera? Camera, Matrix4x4 ViewProjection);
