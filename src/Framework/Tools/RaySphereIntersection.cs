using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>Where a ray crosses a circle in the x-y plane, with a debug view of a ray against a circle around the object.</summary>
public sealed class RaySphereIntersection : Behaviour
{
    [Authored] private float _radius = 1f;
    [Authored] private Vector3 _center;
    [Authored] private Vector3 _rayOrigin;
    [Authored] private Vector3 _rayDirection = Vector3.UnitX;

    /// <summary>
    /// The two ray parameters at which the ray crosses the circle, using x and y only; both are
    /// not-a-number when the ray misses. Returns whether it hits.
    /// </summary>
    public static bool DetectIntersection(Ray ray, Vector3 center, float radius, out float t1, out float t2)
    {
        var d = new Vector2(ray.Direction.X, ray.Direction.Y);
        var oc = new Vector2(ray.Origin.X - center.X, ray.Origin.Y - center.Y);
        var a = Vector2.Dot(d, d);
        var b = 2f * Vector2.Dot(oc, d);
        var k = Vector2.Dot(oc, oc) - radius * radius;
        var root = MathF.Sqrt(b * b - 4f * a * k);
        t1 = (-b + root) / (2f * a);
        t2 = (-b - root) / (2f * a);
        return !float.IsNaN(t1);
    }

    protected override void Awake()
    {
        // The authored values are offsets from where the object starts.
        _center += Transform.Position;
        _rayOrigin += Transform.Position;
    }

    protected override void LateUpdate()
    {
        var shapes = DebugShapes.Current;
        if (!shapes.Enabled) return;
        GizmosHelper.DrawArc(_center, Vector3.UnitX, 360f, _radius, Vector3.UnitZ, Color.Yellow);
        var ray = new Ray(_rayOrigin, _rayDirection);
        if (!DetectIntersection(ray, _center, _radius, out var t1, out var t2))
        {
            shapes.AddLine(ray.Origin, ray.GetPoint(_radius * 4f), Color.Red);
            return;
        }
        shapes.AddLine(ray.Origin, ray.GetPoint(MathF.Max(t1, t2)), Color.Green);
        shapes.AddSolidSphere(ray.GetPoint(t1), 0.05f, Color.Blue);
        shapes.AddSolidSphere(ray.GetPoint(t2), 0.05f, Color.Blue);
    }
}
