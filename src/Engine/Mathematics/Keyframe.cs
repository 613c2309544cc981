namespace Engine.Mathematics;

/// <summary>One key of a response curve: the value at a time and the slopes on either side of it.</summary>
public struct Keyframe
{
    /// <summary>Where on the curve's input axis the key sits.</summary>
    public float time;

    /// <summary>The curve's value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>Slope arriving at the key, in value per unit of time.</summary>
    public float inTangent;

    /// <summary>Slope leaving the key, in value per unit of time.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with both tangents given.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
