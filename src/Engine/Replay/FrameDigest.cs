using System.Numerics;

namespace Engine.Replay;

/// <summary>
/// What a frame left behind, compared frame by frame when a run is replayed: a hash of every
/// physics body's position (and the first body's position, to name it), the number of scene
/// objects, and the store entries the frame changed.
/// </summary>
public readonly record struct FrameDigest(ulong BodiesHash, int BodyCount, string FirstBodyName, Vector3 FirstBodyPosition, int ObjectCount);
