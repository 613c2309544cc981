namespace Game.Cameras;

/// <summary>
/// Where a camera of a given rotation, field of view and aspect stands so that a box fits inside the
/// viewport, keeping shares of each edge clear (for the HUD and the joystick). The distance along the
/// view comes from the box's corners, not from a fixed offset, so a wide room on a tall screen and a
/// deep one on a wide screen both fit.
/// </summary>
public static class RoomFraming
{
    private const int CenteringRounds = 4;
    private const float NearestDepth = 1f;

    /// <summary>
    /// The camera position for a box seen with <paramref name="rotation"/>: the box's middle sits in
    /// the middle of the free part of the view, then moved by <paramref name="lean"/> (a world
    /// offset), and every corner lies inside the margins
    /// (<paramref name="margins"/>: left, right, bottom, top, as shares of the viewport).
    /// </summary>
    public static Vector3 Fit(Vector3 min, Vector3 max, Vector3 lean, Quaternion rotation, float verticalFieldOfView, float aspect, Vector4 margins)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tanY = MathF.Tan(verticalFieldOfView * Rotation.Deg2Rad * 0.5f);
        var tanX = tanY * MathF.Max(1e-3f, aspect);
        var centre = (min + max) * 0.5f;
        var focus = centre;
        // Where the middle of the free part of the view lies, in the -1..1 view coordinates.
        var wantX = margins.X - margins.Y;
        var wantY = margins.Z - margins.W;
        var distance = 0f;
        for (var round = 0; round < CenteringRounds; round++)
        {
            distance = Distance(min, max, focus, right, up, forward, tanX, tanY, margins);
            var (haveX, haveY) = MiddleOfView(min, max, focus - forward * distance, right, up, forward, tanX, tanY);
            var depth = MathF.Max(NearestDepth, Vector3.Dot(centre - focus, forward) + distance);
            // Moving the camera along its right axis by s moves the view coordinates by about -s / (depth · tan).
            focus += right * ((haveX - wantX) * depth * tanX) + up * ((haveY - wantY) * depth * tanY);
        }
        // The lean goes on top of the centred view; the distance is found again, so the box still fits.
        focus += lean;
        distance = Distance(min, max, focus, right, up, forward, tanX, tanY, margins);
        return focus - forward * distance;
    }

    /// <summary>The distance back from the focus along the view at which every corner is inside the margins.</summary>
    private static float Distance(Vector3 min, Vector3 max, Vector3 focus, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY, Vector4 margins)
    {
        var freeLeft = tanX * (1f - 2f * margins.X);
        var freeRight = tanX * (1f - 2f * margins.Y);
        var freeBottom = tanY * (1f - 2f * margins.Z);
        var freeTop = tanY * (1f - 2f * margins.W);
        var distance = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var v = Corner(min, max, i) - focus;
            var x = Vector3.Dot(v, right);
            var y = Vector3.Dot(v, up);
            var z = Vector3.Dot(v, forward);
            // The depth this corner needs in front of the camera to lie inside the free part of the view.
            var need = MathF.Max(x >= 0f ? x / freeRight : -x / freeLeft, y >= 0f ? y / freeTop : -y / freeBottom);
            need = MathF.Max(need, NearestDepth);
            distance = MathF.Max(distance, need - z);
        }
        return distance;
    }

    /// <summary>The middle of the box's corners in view coordinates (-1..1) seen from <paramref name="eye"/>.</summary>
    private static (float X, float Y) MiddleOfView(Vector3 min, Vector3 max, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY)
    {
        float lowX = float.PositiveInfinity, highX = float.NegativeInfinity, lowY = float.PositiveInfinity, highY = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var v = Corner(min, max, i) - eye;
            var z = MathF.Max(1e-3f, Vector3.Dot(v, forward));
            var x = Vector3.Dot(v, right) / (z * tanX);
            var y = Vector3.Dot(v, up) / (z * tanY);
            lowX = MathF.Min(lowX, x);
            highX = MathF.Max(highX, x);
            lowY = MathF.Min(lowY, y);
            highY = MathF.Max(highY, y);
        }
        return ((lowX + highX) * 0.5f, (lowY + highY) * 0.5f);
    }

    /// <summary>Corner i (0..7) of the box.</summary>
    public static Vector3 Corner(Vector3 min, Vector3 max, int i)
        => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
}
