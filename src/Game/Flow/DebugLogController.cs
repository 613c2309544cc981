namespace Game.Flow;

/// <summary>Switches the engine's log off for the rest of the run once a scene with this component starts.</summary>
public sealed class DebugLogController : Behaviour
{
    /// <inheritdoc />
    protected override void Awake()
    {
        Log.Info("DebugLogController: Disabling debug logs");
        Log.Enabled = false;
    }
}
