namespace Game.Cameras;

/// <summary>One part of the building a <see cref="BuildingCamera"/> frames: its box and the step that opens it.</summary>
public class CameraRoom
{
    /// <summary>What the part is called (for the overlay and the log).</summary>
    public string name = string.Empty;

    /// <summary>The box's lowest corner (floor level, the near left corner).</summary>
    public Vector3 min;

    /// <summary>The box's highest corner.</summary>
    public Vector3 max;

    /// <summary>The progression step whose start opens this part; 0 when it is open from the start.</summary>
    public int openStep;

    /// <summary>Whether the point lies over the box's floor.</summary>
    public bool ContainsOnFloor(Vector3 point) => point.X >= min.X && point.X <= max.X && point.Z >= min.Z && point.Z <= max.Z;
}
