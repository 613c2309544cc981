namespace Game.Flow;

/// <summary>Counts one group of ground slots as they open and asks for the next step when all have.</summary>
public sealed class GameStepManager : Behaviour
{
    [Authored] private GroundSlot?[] _buildingToOpen = Array.Empty<GroundSlot?>();
    [NonSerialized] private int _currentStep;

    /// <summary>How many of the group's slots have opened since the scene loaded.</summary>
    public int OpenedCount => _currentStep;

    /// <summary>The group's slots.</summary>
    public IReadOnlyList<GroundSlot?> Slots => _buildingToOpen;

    protected override void Awake()
    {
        foreach (var slot in _buildingToOpen)
        {
            if (slot is not null) slot.AddStepEvent += OnSlotOpened;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var slot in _buildingToOpen)
        {
            if (slot is not null) slot.AddStepEvent -= OnSlotOpened;
        }
    }

    private void OnSlotOpened()
    {
        _currentStep++;
        if (_currentStep != _buildingToOpen.Length) return;
        var sequence = GameSequenceManager.Instance;
        if (sequence is null) return;
        if (sequence.CanChangeStep) sequence.ChangeStep();
        else sequence.OnStepCompleteAtLoad(this);
    }
}
