using Engine;

namespace KiruGames;

/// <summary>The three piece materials, reached through the one provider in the scene; it registers itself on creation.</summary>
public sealed class MaterialProvider : Singleton<MaterialProvider>
{
    private Material? _pieceDefaultMaterial;
    private Material? _pieceBurnedMaterial;
    private Material? _pieceMissedMaterial;

    public Material? PieceDefaultMaterial
    {
        get => _pieceDefaultMaterial;
        set => _pieceDefaultMaterial = value;
    }

    public Material? PieceBurnedMaterial
    {
        get => _pieceBurnedMaterial;
        set => _pieceBurnedMaterial = value;
    }

    public Material? PieceMissedMaterial
    {
        get => _pieceMissedMaterial;
        set => _pieceMissedMaterial = value;
    }
}
