using Engine;

namespace KiruGames.Tools;

/// <summary>Per-component edits of a scene object's world or local position.</summary>
public static class TransformPositionExtension
{
    /// <summary>Replaces the given components of the position, keeping the others.</summary>
    public static void SetPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.Position;
        p.Set(x, y, z);
        t.Position = p;
    }

    /// <summary>Replaces the position's x, keeping the other components.</summary>
    public static void SetX(this Transform t, float x) => t.SetPosition(x);

    /// <summary>Replaces the position's y, keeping the other components.</summary>
    public static void SetY(this Transform t, float y) => t.SetPosition(null, y);

    /// <summary>Replaces the position's z, keeping the other components.</summary>
    public static void SetZ(this Transform t, float z) => t.SetPosition(null, null, z);

    /// <summary>Replaces the position's x and y, keeping the other component.</summary>
    public static void SetXY(this Transform t, float x, float y) => t.SetPosition(x, y);

    /// <summary>Replaces the position's x and z, keeping the other component.</summary>
    public static void SetXZ(this Transform t, float x, float z) => t.SetPosition(x, null, z);

    /// <summary>Replaces the position's y and z, keeping the other component.</summary>
    public static void SetYZ(this Transform t, float y, float z) => t.SetPosition(null, y, z);

    /// <summary>Adds to the given components of the position.</summary>
    public static void AddPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.Position;
        p.Add(x, y, z);
        t.Position = p;
    }

    /// <summary>Adds to the position's x.</summary>
    public static void AddX(this Transform t, float x) => t.AddPosition(x);

    /// <summary>Adds to the position's y.</summary>
    public static void AddY(this Transform t, float y) => t.AddPosition(null, y);

    /// <summary>Adds to the position's z.</summary>
    public static void AddZ(this Transform t, float z) => t.AddPosition(null, null, z);

    /// <summary>Adds to the position's x and y.</summary>
    public static void AddXY(this Transform t, float x, float y) => t.AddPosition(x, y);

    /// <summary>Adds to the position's x and z.</summary>
    public static void AddXZ(this Transform t, float x, float z) => t.AddPosition(x, null, z);

    /// <summary>Adds to the position's y and z.</summary>
    public static void AddYZ(this Transform t, float y, float z) => t.AddPosition(null, y, z);

    /// <summary>Replaces the given components of the local position, keeping the others.</summary>
    public static void SetLocalPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.LocalPosition;
        p.Set(x, y, z);
        t.LocalPosition = p;
    }

    /// <summary>Replaces the local position's x, keeping the other components.</summary>
    public static void SetLocalX(this Transform t, float x) => t.SetLocalPosition(x);

    /// <summary>Replaces the local position's y, keeping the other components.</summary>
    public static void SetLocalY(this Transform t, float y) => t.SetLocalPosition(null, y);

    /// <summary>Replaces the local position's z, keeping the other components.</summary>
    public static void SetLocalZ(this Transform t, float z) => t.SetLocalPosition(null, null, z);

    /// <summary>Replaces the local position's x and y, keeping the other component.</summary>
    public static void SetLocalXY(this Transform t, float x, float y) => t.SetLocalPosition(x, y);

    /// <summary>Replaces the local position's x and z, keeping the other component.</summary>
    public static void SetLocalXZ(this Transform t, float x, float z) => t.SetLocalPosition(x, null, z);

    /// <summary>Replaces the local position's y and z, keeping the other component.</summary>
    public static void SetLocalYZ(this Transform t, float y, float z) => t.SetLocalPosition(null, y, z);

    /// <summary>Adds to the given components of the local position.</summary>
    public static void AddLocalPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.LocalPosition;
        p.Add(x, y, z);
        t.LocalPosition = p;
    }

    /// <summary>Adds to the local position's x.</summary>
    public static void AddLocalX(this Transform t, float x) => t.AddLocalPosition(x);

    /// <summary>Adds to the local position's y.</summary>
    public static void AddLocalY(this Transform t, float y) => t.AddLocalPosition(null, y);

    /// <summary>Adds to the local position's z.</summary>
    public static void AddLocalZ(this Transform t, float z) => t.AddLocalPosition(null, null, z);

    /// <summary>Adds to the local position's x and y.</summary>
    public static void AddLocalXY(this Transform t, float x, float y) => t.AddLocalPosition(x, y);

    /// <summary>Adds to the local position's x and z.</summary>
    public static void AddLocalXZ(this Transform t, float x, float z) => t.AddLocalPosition(x, null, z);

    /// <summary>Adds to the local position's y and z.</summary>
    public static void AddLocalYZ(this Transform t, float y, float z) => t.AddLocalPosition(null, y, z);
}
