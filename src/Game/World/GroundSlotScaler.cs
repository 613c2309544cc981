namespace Game.World;

/// <summary>
/// An authoring tool: sizes a ground slot's plot, corner marks, fill, mask and trigger from a width and
/// height in world units. Run it by hand from the developer overlay after changing the size.
/// </summary>
public sealed class GroundSlotScaler : Behaviour
{
    private const float CornerMargin = 0.7f;

    [Authored] private float _widthByUnits = 2f;
    [Authored] private float _heightByUnits = 2f;
    [Authored] private SpriteRenderer? _bottomSprite;
    [Authored] private SpriteRenderer? _cornerSprite;
    [Authored] private SpriteRenderer? _progressBarFillSprite;
    [Authored] private Transform? _spriteMask;
    [Authored] private Transform? _spriteMaskMovePosition;
    [Authored] private BoxCollider? _collider;

    /// <summary>Applies the size to every part that is set.</summary>
    [OverlayButton]
    public void Apply()
    {
        var w = _widthByUnits;
        var h = _heightByUnits;
        if (_bottomSprite is not null) _bottomSprite.Size = new Vector2(w, h);
        if (_cornerSprite is not null) _cornerSprite.Size = new Vector2(w + CornerMargin, h + CornerMargin);
        if (_progressBarFillSprite is not null) _progressBarFillSprite.Size = new Vector2(w, h);
        if (_spriteMask is not null) _spriteMask.LocalScale = new Vector3(w * 0.15f, h * 0.35f, 1f);
        if (_spriteMaskMovePosition is not null) _spriteMaskMovePosition.LocalPosition = new Vector3(0f, 0f, h * 1.1f);
        if (_collider is not null) _collider.size = new Vector3(w, 0.5f, h);
    }
}
