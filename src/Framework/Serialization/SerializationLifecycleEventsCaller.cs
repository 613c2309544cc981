using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// Sits beside stored components and forwards creation and the first frame to every one of its
/// scene object; this is what loads them on creation.
/// </summary>
public sealed class SerializationLifecycleEventsCaller : Behaviour
{
    private const string AwakeMoment = "Awake";
    private const string StartMoment = "Start";

    protected override void Awake() => Dispatch(AwakeMoment);

    protected override void Start() => Dispatch(StartMoment);

    private void Dispatch(string moment)
    {
        if (moment != AwakeMoment && moment != StartMoment) return;
        foreach (var component in GameObject.Components)
        {
            if (component is not ISerializableComponent serializable) continue;
            try
            {
                if (moment == AwakeMoment) serializable.SerializationAwake();
                else serializable.SerializationStart();
            }
            catch (FormatException ex)
            {
                // A stored entry the component cannot read is a damaged save, not a fault of the code: one
                // line for the key, the fields keep their defaults, the other components still load.
                PreferenceStore.Report(serializable.SerializationSettings.Key, $"{ex.Message.TrimEnd('.')}; it reads as the defaults");
            }
        }
    }
}
