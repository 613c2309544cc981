/*
 * Lays out bodies along a spline and, when constrained is set, ties them to it with three tube
 * constraints. Both variants share the path, bodies, colliders and Roamer, so the difference in
 * cost comes from the constraint components. Build collects one solver per body in creation order,
 * and Tube hands a selection of that list to each constraint.
 */
using System.Numerics;
using Engine;
using KiruGames;

namespace Nursery.Benchmarks.Physics;

/// <summary>Builds the constraint benchmark's scene in code: a winding spline, bodies along it, and optionally the constraints and helpers.</summary>
internal static class ConstraintScene
{
    public static void Build(int count, bool constrained)
    {
        var path = new GameObject("Path").AddComponent<SplineComputer>();
        path.SetPoints([new(-30, 2, 0), new(-15, 4, 12), new(0, 2, -6), new(15, 5, 10), new(30, 2, 0)]);
        var solvers = new List<ConstraintSolver>();
        for (var i = 0; i < count; i++)
        {
            var body = new GameObject("Body" + i);
            // The float cast avoids integer division, which would give 0 for every body; with 200
            // bodies, body 50 sits at 0.25 along the path.
            var on = path.EvaluatePosition(i / (float)count);
            body.Transform.Position = on + new Vector3(MathF.Sin(i) * 0.8f, MathF.Cos(i * 1.3f) * 0.8f, 0.5f);
            body.AddComponent<SphereCollider>().radius = 0.2f;
            var rb = body.AddComponent<Rigidbody>();
            rb.useGravity = false;
            body.AddComponent<Roamer>().phase = i * 0.37f;
            if (!constrained) continue;
            solvers.Add(body.AddComponent<ConstraintSolver>());
            body.AddComponent<QuadraticDrag>();
            body.AddComponent<VelocityConstraint>();
            Set(body.AddComponent<CustomGravity>(), "force", new Vector3(0f, -2f, 0f));
        }
        if (!constrained) return;
        Tube<InsideSplinePositionConstraint>("Inside", path, 2f, solvers);
        // Even positions go to Outside and every fourth from 1 to On, so no body has both. Of 200
        // bodies, 200 are inside, 100 outside and 50 on the surface; 3, 7, 11 and so on are held
        // by Inside alone.
        Tube<OutsideSplinePositionConstraint>("Outside", path, 0.5f, solvers.Where((_, i) => i % 2 == 0).ToList());
        Tube<OnSplinePositionConstraint>("On", path, 1f, solvers.Where((_, i) => i % 4 == 1).ToList());
    }

    private static void Tube<T>(string name, SplineComputer path, float width, List<ConstraintSolver> bodies) where T : AbstractSplinePositionConstraint, new()
    {
        var constraint = new GameObject(name).AddComponent<T>();
        // The fields are found by name, so renaming one in the constraint class breaks this at run
        // time, not at compile time.
        Set(constraint, "_splineComputer", path);
        Set(constraint, "_width", width);
        constraint.attachedBodies = bodies;
    }

    // Setup only: authored fields as the scene loader would set them.
    private static void Set(Component component, string field, object value) => AuthoredFields.Find(component.GetType(), field)!.SetValue(component, value);
}
