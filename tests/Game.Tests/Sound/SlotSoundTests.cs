/*
 * Builds a small scene with a player, a hidden shed and a ground slot that opens it, and records
 * the mix while the slot is paid or restored. Start writes the scene, silences the music and, when
 * given a stored state, saves it under the slot's key before loading. The first test notes the
 * frames of the first payment and of the opening from the slot's events, then looks for the tick
 * and the pop at those frames. The second starts with the price already paid and expects an
 * entirely silent recording.
 */
using Game.Tests.Support;

namespace Game.Tests.Sound;

/// <summary>A ground slot heard through the real mix: ticks while it is paid, a pop when it opens, silence when it reopens at start.</summary>
public sealed class SlotSoundTests
{
    private const string Key = "GroundSlot_Sound";

    private static (EngineHost Host, RecordingAudioOutput Recorder) Start(GameAssets assets, string? stored = null)
    {
        // The player starts six units from the slot, so nothing is paid until a test moves it
        // there, and its 1000 covers the cost of 40. In this raw string single braces are plain
        // JSON and the doubled ones insert Key.
        assets.Scene("SlotSound", $$"""
            { "objects": [
              { "name": "Sound", "components": [ { "type": "GameAudio" } ] },
              { "template": "Player", "name": "Player", "position": [0, 0, -6],
                "overrides": { ":PlayerMoneyController": { "_initialMoneyCount": 1000 } } },
              { "name": "Shed", "active": false, "position": [0, 0, 3],
                "components": [ { "type": "MeshFilter", "_primitive": "Cube" }, { "type": "MeshRenderer" } ] },
              { "template": "GroundSlot", "name": "Slot",
                "overrides": { ":GroundSlot": { "_costValue": 40, "_description": "Shed", "_buildingToOpenObject": "@Shed",
                                                "_serializationSettings": { "_key": "{{Key}}" } } } }
            ] }
            """);
        var host = assets.Start();
        var recorder = new RecordingAudioOutput(20f);
        var audio = host.Runtime.GetSubsystem<AudioSystem>();
        audio.Output = recorder;
        audio.Mixer.MusicVolume = 0f;
        // Has to be stored before the load, since the slot restores itself as the scene starts.
        if (stored is not null) PreferenceStore.SetString(Key, stored);
        host.LoadScene("SlotSound");
        return (host, recorder);
    }

    [Fact]
    public void Paying_ticks_from_the_first_payment_and_the_opening_pops()
    {
        using var assets = new GameAssets();
        var (host, recorder) = Start(assets);
        using var _ = host;
        // A second of standing off the slot: nothing sounds.
        host.Step(60);
        var slot = GameHost.Find<GroundSlot>();
        int? firstPayment = null, opened = null;
        // The ??= keeps the frame of the first payment; later payments leave it alone.
        slot.PaidEvent += (_, _) => firstPayment ??= host.FrameCount;
        slot.AddStepEvent += () => opened = host.FrameCount;
        Assert.Equal(0f, recorder.Rms(recorder.FrameStart(2), recorder.RecordedSamples));

        GameHost.Teleport(new Vector3(0f, 0f, 0f));
        host.StepUntil("the slot opens", () => opened is not null, 1200);
        // The likeness check compares as much of the clip as was recorded, so the run goes on
        // until the whole pop is in.
        host.RecordedWhole(recorder, opened!.Value, GameSoundLibrary.Get(GameSound.BuildingPop), "the opening pop");

        Assert.True(recorder.Rms(recorder.FrameStart(2), recorder.FrameStart(firstPayment!.Value)) == 0f, "a sound before the first payment");
        // The tick may play at a varied pitch, so speeds from 0.9 to 1.15 are tried and the best
        // match counts; the pop is matched at its plain speed.
        Assert.True(SoundLikeness.Of(recorder, firstPayment.Value, GameSoundLibrary.Get(GameSound.PaymentTick), pitchFrom: 0.9f, pitchTo: 1.15f) > 0.5f);
        Assert.True(SoundLikeness.Of(recorder, opened!.Value, GameSoundLibrary.Get(GameSound.BuildingPop), pitchFrom: 1f, pitchTo: 1f) > 0.5f);
    }

    [Fact]
    public void A_slot_paid_in_an_earlier_run_reopens_without_a_sound()
    {
        using var assets = new GameAssets();
        // The stored 40 equals the slot's _costValue, so nothing is left to pay.
        var (host, recorder) = Start(assets, stored: "_payedPrice!40;");
        using var _ = host;
        // The shed starts inactive, so a search without includeInactive could miss it.
        var shed = EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true).Single(r => r.Name == "Shed").GameObject;
        host.StepUntil("the shed is back", () => shed.ActiveSelf, 90);
        // As long as a pop would sound from there on: none does.
        host.RecordedWhole(recorder, host.FrameCount, GameSoundLibrary.Get(GameSound.BuildingPop), "a pop's length after the shed came back");
        Assert.True(shed.ActiveSelf);
        Assert.Equal(0f, recorder.Rms(0, recorder.RecordedSamples));
    }
}
