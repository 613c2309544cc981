using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

/// <summary>Holds a font asset authored in scene data.</summary>
public sealed class FontAssetHolder : Behaviour
{
    [Authored] public FontAsset? Positive;
}
