using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A point of a spline: where it is, which way the spline runs there, and at which fraction of its length.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, float Percent);
