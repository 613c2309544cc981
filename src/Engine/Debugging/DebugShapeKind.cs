namespace Engine.Debugging;

/// <summary>What a debug shape draws.</summary>
public enum DebugShapeKind
{
    /// <summary>A line from <see cref="DebugShape.A"/> to <see cref="DebugShape.B"/>.</summary>
    Line,

    /// <summary>A filled box at <see cref="DebugShape.A"/> with full size <see cref="DebugShape.B"/>, turned by <see cref="DebugShape.Rotation"/>.</summary>
    SolidBox,

    /// <summary>A filled sphere at <see cref="DebugShape.A"/> with radius B.X.</summary>
    SolidSphere,
}
