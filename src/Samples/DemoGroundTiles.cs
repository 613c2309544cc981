using Engine;
using System.Numerics;

namespace Samples;

/// <summary>Paints its renderer's own material with soft two-tone tiles made in code, repeated across the surface.</summary>
public sealed class DemoGroundTiles : Behaviour
{
    [Authored] private Color _light = new(0.60f, 0.86f, 0.50f, 1f);
    [Authored] private Color _dark = new(0.53f, 0.80f, 0.45f, 1f);
    [Authored] private float _tiles = 20f;

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null) return;
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "GroundTiles", Repeat = true };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Two tiles per texture each way, with a soft seam so the pattern reads as grass patches.
                var u = (x + 0.5f) / size * 2f;
                var v = (y + 0.5f) / size * 2f;
                var checker = ((int)u + (int)v) % 2;
                var edge = MathF.Min(MathF.Min(u % 1f, 1f - u % 1f), MathF.Min(v % 1f, 1f - v % 1f));
                var soft = Math.Clamp(edge * 12f, 0f, 1f);
                var tile = checker == 0 ? _light : _dark;
                texture.SetPixel(x, y, Color.Lerp(Color.Lerp(_light, _dark, 0.5f), tile, soft));
            }
        }
        texture.Apply();
        var material = renderer.Material;
        material.Color = Color.White;
        material.MainTexture = texture;
        material.MainTextureScale = new Vector2(_tiles / 2f, _tiles / 2f);
    }
}
