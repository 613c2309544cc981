namespace Game.Tests.Support;

/// <summary>Waits on the running room by name: each says what it waits for and fails naming it.</summary>
internal static class GameHostWaits
{
    /// <summary>
    /// Puts the carer at a point and runs frames until the physics has taken the pose and the carer
    /// stands still there.
    /// </summary>
    public static void TeleportAndSettle(this EngineHost host, Vector3 position, int maxFrames = 60)
    {
        GameHost.Teleport(position);
        var from = host.FrameCount;
        var body = GameHost.Player.GetComponent<Rigidbody>();
        host.StepUntil($"the carer stands still at ({position.X:0.##}, {position.Z:0.##})", () =>
        {
            var at = GameHost.Player.Transform.Position;
            return host.FrameCount > from
                && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(position.X, position.Z)) < 0.1f
                && (body is null || body.Velocity.Length() < 0.05f);
        }, maxFrames);
    }

    /// <summary>Runs frames until the recording holds the whole clip from <paramref name="frame"/> on.</summary>
    public static void RecordedWhole(this EngineHost host, RecordingAudioOutput recorder, int frame, AudioClip clip, string what, int maxFrames = 600)
        => host.StepUntil($"{what} is recorded whole", () => recorder.RecordedSamples >= recorder.FrameStart(frame) + 2 * clip.FrameCount, maxFrames);
}
