using Engine;

namespace KiruGames;

/// <summary>The three piece materials, reached through the one provider in the scene; it registers itself on creation.</summary>
public sealed class MaterialProvider : Singleton<MaterialProvider>
{
    [Authored] private Material? _pieceDefaultMaterial;
    [Authored] private Material? _pieceBurnedMaterial;
    [Authored] private Material? _pieceMissedMaterial;

    /// <summary>The material of a piece in its normal state.</summary>
    public Material? PieceDefaultMaterial
    {
        get => _pieceDefaultMaterial;
        set => _pieceDefaultMaterial = value;
    }

    /// <summary>The material of a burned piece.</summary>
    public Material? PieceBurnedMaterial
    {
        get => _pieceBurnedMaterial;
        set => _pieceBurnedMaterial = value;
    }

    /// <summary>The material of a missed piece.</summary>
    public Material? PieceMissedMaterial
    {
        get => _pieceMissedMaterial;
        set => _pieceMissedMaterial = value;
    }
}
