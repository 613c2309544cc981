namespace Engine.Core;

/// <summary>The 32 object layers by name; the first ones are fixed, the game names the rest.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Player";
        s_names[9] = "Ground";
        s_names[10] = "Interactable";
        s_names[11] = "Grass";
    }

    /// <summary>The layer of a name; -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (s_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names a free layer (8..31).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 8 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers 0..7 are the engine's own.");
        s_names[layer] = name;
    }
}
