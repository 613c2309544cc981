namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below it; when not
/// interactable, widgets below ignore input; when not blocking, the pointer passes through.
/// A subtree faded to alpha 0 also lets the pointer through, so hidden panels never eat touches.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Authored] private float _alpha = 1f;
    [Authored] private bool _interactable = true;
    [Authored] private bool _blocksRaycasts = true;
    [Authored] private bool _ignoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    /// <summary>Starts afresh instead of combining with groups above.</summary>
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }
}
