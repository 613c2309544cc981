using Engine;

namespace KiruGames.Tools;

/// <summary>Per-component edits of a scene object's world or local position.</summary>
public static class TransformPositionExtension
{
    public static void SetPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.Position;
        p.Set(x, y, z);
        t.Position = p;
    }

    public static void SetX(this Transform t, float x) => t.SetPosition(x);

    public static void SetY(this Transform t, float y) => t.SetPosition(null, y);

    public static void SetZ(this Transform t, float z) => t.SetPosition(null, null, z);

    public static void SetXY(this Transform t, float x, float y) => t.SetPosition(x, y);

    public static void SetXZ(this Transform t, float x, float z) => t.SetPosition(x, null, z);

    public static void SetYZ(this Transform t, float y, float z) => t.SetPosition(null, y, z);

    public static void AddPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.Position;
        p.Add(x, y, z);
        t.Position = p;
    }

    public static void AddX(this Transform t, float x) => t.AddPosition(x);

    public static void AddY(this Transform t, float y) => t.AddPosition(null, y);

    public static void AddZ(this Transform t, float z) => t.AddPosition(null, null, z);

    public static void AddXY(this Transform t, float x, float y) => t.AddPosition(x, y);

    public static void AddXZ(this Transform t, float x, float z) => t.AddPosition(x, null, z);

    public static void AddYZ(this Transform t, float y, float z) => t.AddPosition(null, y, z);

    public static void SetLocalPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.LocalPosition;
        p.Set(x, y, z);
        t.LocalPosition = p;
    }

    public static void SetLocalX(this Transform t, float x) => t.SetLocalPosition(x);

    public static void SetLocalY(this Transform t, float y) => t.SetLocalPosition(null, y);

    public static void SetLocalZ(this Transform t, float z) => t.SetLocalPosition(null, null, z);

    public static void SetLocalXY(this Transform t, float x, float y) => t.SetLocalPosition(x, y);

    public static void SetLocalXZ(this Transform t, float x, float z) => t.SetLocalPosition(x, null, z);

    public static void SetLocalYZ(this Transform t, float y, float z) => t.SetLocalPosition(null, y, z);

    public static void AddLocalPosition(this Transform t, float? x = null, float? y = null, float? z = null)
    {
        var p = t.LocalPosition;
        p.Add(x, y, z);
        t.LocalPosition = p;
    }

    public static void AddLocalX(this Transform t, float x) => t.AddLocalPosition(x);

    public static void AddLocalY(this Transform t, float y) => t.AddLocalPosition(null, y);

    public static void AddLocalZ(this Transform t, float z) => t.AddLocalPosition(null, null, z);

    public static void AddLocalXY(this Transform t, float x, float y) => t.AddLocalPosition(x, y);

    public static void AddLocalXZ(this Transform t, float x, float z) => t.AddLocalPosition(x, null, z);

    public static void AddLocalYZ(this Transform t, float y, float z) => t.AddLocalPosition(null, y, z);
}
