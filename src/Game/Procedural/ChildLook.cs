namespace Game.Procedural;

/// <summary>Gives a child its painted faces and, for the dark skin, the skin colour of head and hands.</summary>
[ExecutionOrder(-10)]
public sealed class ChildLook : Behaviour
{
    [Authored] private Renderer? _head;
    [Authored] private Renderer?[] _hands = Array.Empty<Renderer?>();

    protected override void Awake()
    {
        var visual = GetComponent<ChildVisualController>();
        if (visual is null) return;
        var art = NurseryArt.Current;
        var light = art.LightFaces;
        visual.SetLook(light[ChildFaces.Cry], light[ChildFaces.Happy], light[ChildFaces.Sleep], art.DarkFaces, art.DarkFaceMaterial);
        var skin = visual.SkinType == ChildSkin.Dark ? ChildFaces.DarkSkin : ChildFaces.LightSkin;
        if (_head is not null) _head.Material.Color = skin;
        foreach (var hand in _hands)
        {
            if (hand is not null) hand.Material.Color = skin;
        }
    }
}
