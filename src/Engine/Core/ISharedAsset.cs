namespace Engine.Core;

/// <summary>
/// Marks data that objects share rather than own (meshes, materials, textures, sprites, fonts,
/// shaders): a copy made by Instantiate points at the same asset instead of copying it.
/// </summary>
public interface ISharedAsset
{
}
