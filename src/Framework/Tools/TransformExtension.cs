using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>Scene-object queries over transforms.</summary>
public static class TransformExtension
{
    /// <summary>Every object in the subtree (the object itself included) with the tag, in scene order.</summary>
    public static List<GameObject> GetChildrenByTag(this GameObject root, string tag, bool includeInactive)
    {
        var result = new List<GameObject>();
        foreach (var t in GetChildrenByTag(root.Transform, tag, includeInactive)) result.Add(t.GameObject);
        return result;
    }

    /// <summary>The transforms of every object in the subtree (the object itself included) with the tag, in scene order.</summary>
    public static List<Transform> GetChildrenByTag(this Transform root, string tag, bool includeInactive)
    {
        var result = new List<Transform>();
        Collect(root, tag, includeInactive, result);
        return result;
    }

    /// <summary>The direct children in order.</summary>
    public static List<Transform> GetChildren(this Transform t)
    {
        var result = new List<Transform>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++) result.Add(t.GetChild(i));
        return result;
    }

    /// <summary>The distance between the two objects' positions.</summary>
    public static float Distance(this Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    /// <summary>The distance from the object's position to the point.</summary>
    public static float Distance(this Transform a, Vector3 point) => Vector3.Distance(a.Position, point);

    /// <summary>Sets the active flag of the object.</summary>
    public static void SetActive(this Transform t, bool active) => t.GameObject.SetActive(active);

    private static void Collect(Transform t, string tag, bool includeInactive, List<Transform> result)
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.CompareTag(tag)) result.Add(t);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), tag, includeInactive, result);
    }
}
