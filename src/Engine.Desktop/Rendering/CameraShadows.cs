using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The light's shadow map as the camera being drawn reads it, for the passes that draw into that camera's
/// picture beside the lit meshes (GPU-made geometry such as grass). <see cref="Taps"/> 0: no shadows.
/// </summary>
/// <param name="Taps">Filtered taps per lookup: 1 hard, 2 the soft 2 x 2; 0 without shadows.</param>
/// <param name="Texture">The depth texture (compare mode on).</param>
/// <param name="LightViewProjection">World to the light's clip space.</param>
/// <param name="Bias">World distance a lookup moves towards the light, so a surface does not shadow itself.</param>
/// <param name="Texel">One texel in map coordinates.</param>
/// <param name="Strength">How much of the direct light a shadow takes away, 0 to 1.</param>
/// <param name="Shade">Share of an upward surface's light left in full shadow (its ambient part), per colour channel.</param>
/// <param name="LightDirection">The direction the light shines.</param>
public readonly record struct CameraShadows(int Taps, uint Texture, Matrix4x4 LightViewProjection, float Bias, float Texel, float Strength,
    Vector3 Shade, Vector3 LightDirection);
