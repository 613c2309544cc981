namespace Game.Controls;

/// <summary>The state both joystick controls keep from tap to release: base, pointer, arrow and direction on the input plane.</summary>
internal struct JoystickState
{
    public Vector3 ArrowVector;
    public Vector3 Direction;
    public Vector3 BasePosition;
    public Vector3 CurrentPosition;

    public readonly float DistanceFactor(float maxDistance) => maxDistance > 0f ? ArrowVector.Length() / maxDistance : 0f;

    public readonly bool HasMoved(float minDistance) => ArrowVector.LengthSquared() > minDistance * minDistance;

    public void Reset()
    {
        ArrowVector = Vector3.Zero;
        Direction = Vector3.Zero;
    }

    public void Tap(Vector3 p, float maxDistance)
    {
        CurrentPosition = p;
        Reset();
        PlaceBase(maxDistance);
    }

    /// <summary>Takes a new arrow, turns its direction by the heading (degrees about up) and drags the base if the arrow is too long.</summary>
    public void Move(Vector3 p, Vector3 arrow, float headingDegrees, float maxDistance)
    {
        CurrentPosition = p;
        ArrowVector = new Vector3(arrow.X, 0f, arrow.Z);
        Direction = Vector3.Transform(Unit(ArrowVector), Rotation.AngleAxis(headingDegrees, Vector3.UnitY));
        if (ArrowVector.Length() > maxDistance) PlaceBase(maxDistance);
    }

    public void Release(Vector3 p, float maxDistance)
    {
        CurrentPosition = p;
        Reset();
        PlaceBase(maxDistance);
    }

    private void PlaceBase(float maxDistance) => BasePosition = CurrentPosition - Unit(ArrowVector) * maxDistance;

    private static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }
}
