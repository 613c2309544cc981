/*
 * Checks that the limit of one haptic effect per frame starts afresh with the next frame, even
 * when the last effect was asked for in LateUpdate.
 */
namespace Game.Tests.UI;

public class HapticsTests
{
    /// <summary>
    /// The order of 50 runs this LateUpdate after those of behaviours with a lower order, so the
    /// request comes late in the frame.
    /// </summary>
    [ExecutionOrder(50)]
    private sealed class LateBuzzer : Behaviour
    {
        public bool Fire;

        protected override void LateUpdate()
        {
            if (!Fire) return;
            // Cleared first, so setting Fire once asks for one effect.
            Fire = false;
            VibrationManager.Haptic(HapticPreset.LightImpact);
        }
    }

    [Fact]
    public void An_effect_asked_for_late_in_a_frame_does_not_swallow_the_first_one_of_the_next_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1 });
        LateBuzzer? buzzer = null;
        host.LoadScene("T", _ =>
        {
            new GameObject("Haptics").AddComponent<VibrationManager>();
            buzzer = new GameObject("Buzzer").AddComponent<LateBuzzer>();
        });
        Haptics.Enabled = true;
        var device = (RecordingHapticsDevice)host.Runtime.Platform.HapticsDevice;
        host.StepUntil("the buzzer starts", () => buzzer!.HasStarted, 10);

        buzzer!.Fire = true;
        host.Step();
        VibrationManager.Haptic(HapticPreset.HeavyImpact);
        VibrationManager.Haptic(HapticPreset.MediumImpact);

        // LightImpact belongs to the stepped frame. HeavyImpact is the first request after it and
        // plays; MediumImpact comes second in the same frame and is dropped.
        Assert.Equal(["LightImpact", "HeavyImpact"], device.Played);
    }
}
