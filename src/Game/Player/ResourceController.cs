namespace Game.Player;

/// <summary>One carried item: its type, the model shown for it, and its two jumps (onto a stack, to a point).</summary>
public sealed class ResourceController : Behaviour
{
    [Authored] private ResourceType _resourceType;
    [Authored] private float _jumpPower = 2f;
    [Authored] private float _jumpDuration = 0.4f;
    [Authored] private GameObject?[] _resourceMeshes = Array.Empty<GameObject?>();

    public ResourceType ResourceType => _resourceType;

    public float JumpDuration => _jumpDuration;

    protected override void Awake() => RefreshMeshes();

    public ResourceType GetResourceType() => _resourceType;

    /// <summary>The model of this item's type (the one named after it), or none when the template has no model for it.</summary>
    public GameObject? GetResourceMesh()
    {
        var wanted = _resourceType.ToString();
        foreach (var mesh in _resourceMeshes)
            if (mesh is not null && mesh.Name == wanted) return mesh;
        return null;
    }

    /// <summary>Jumps onto the top of that player's stack.</summary>
    public void JumpTo(PlayerController playerController)
    {
        var slot = playerController.GetStackPosition();
        playerController.AddResource(this);
        var t = Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        t.DOScale(1f, _jumpDuration / 2f);
        t.DOLocalRotate(Vector3.Zero, _jumpDuration);
        t.DOLocalJump(slot, _jumpPower, 1, _jumpDuration).SetEase(Ease.InOutBack);
    }

    /// <summary>Jumps to a world point (the item has no parent then), shrinking at the end; calls back when done.</summary>
    public void JumpTo(Vector3 jumpPosition, Action? callback)
    {
        var t = Transform;
        Tweens.Kill(t);
        t.DOLocalJump(jumpPosition, _jumpPower, 1, _jumpDuration).SetEase(Ease.InOutBack);
        Tweens.Sequence()
            .Append(t.DOScale(1.2f, _jumpDuration / 2f))
            .Append(t.DOScale(0.7f, _jumpDuration / 2f))
            .OnComplete(() => callback?.Invoke());
    }

    private void RefreshMeshes()
    {
        // Each model is named after its type, so the list may be in any order.
        var wanted = GetResourceMesh();
        foreach (var mesh in _resourceMeshes) mesh?.SetActive(mesh == wanted);
    }
}
