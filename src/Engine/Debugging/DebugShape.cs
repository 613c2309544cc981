using System.Numerics;

namespace Engine.Debugging;

/// <summary>One debug shape in world space, kept until the unscaled time <see cref="ExpiresAt"/> has passed.</summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, Color Color, float ExpiresAt);
