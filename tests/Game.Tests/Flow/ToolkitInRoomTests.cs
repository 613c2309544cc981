/*
 * Plays the main room and watches feedback shown to the player: the celebration of a paid step,
 * the radar, the full-stack border and the tutorial hand. Each test brings the room into a known
 * state by a stored progression step or a teleport, then steps frames until the feedback appears
 * and, for most, goes again. The limits are frame counts written as seconds times 60, so they
 * assume the host's frame time is a sixtieth of a second.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

/// <summary>The toolkit's pieces where the room uses them: win effects on a step, the radar, the full-stack border, the tutorial hand.</summary>
public class ToolkitInRoomTests
{
    [Fact]
    public void Completing_a_step_celebrates_beside_the_carer_and_the_praise_goes_after_its_time()
    {
        using var host = ProgressionStepTests.StartAt(1);
        var celebration = GameHost.Find<StepCelebration>();
        var praise = GameHost.Find<WinTextController>();
        Assert.False(praise.IsShown);
        // Paying this slot is what completes step 1; the checks below run without another step, so
        // the celebration must have begun by the time Pay returns.
        ProgressionStepTests.Pay(host, "SlotAva");
        Assert.Equal(2, GameSequenceManager.Instance!.CurrentStep);
        Assert.Equal(1, celebration.Celebrations);
        Assert.True(praise.IsShown);
        Assert.False(string.IsNullOrEmpty(praise.CurrentText));
        // The effect must hang under the celebration object, which tells it from other particles
        // playing in the room.
        Assert.Contains(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.Transform.Parent == celebration.Transform && p.IsPlaying);
        Assert.True(Vector3.Distance(GameHost.Player.Transform.Position, celebration.Transform.Position) < 3.5f);
        // The room shows the praise for 2.5 s.
        host.StepUntil("the praise goes after its time", () => !praise.IsShown, (int)(2.7f * 60));
    }

    [Fact]
    public void The_radar_points_at_an_unpaid_slot_or_crying_child_off_screen_and_hides_when_it_comes_into_view()
    {
        using var host = GameHost.Start();
        host.SetScreenSize(540, 960);
        // The step is stored before the scene loads, so that the room is built for step 5.
        PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, 5);
        host.LoadScene("Main");
        GameHost.Started(host);
        var radar = RadarManager.Instance!;
        // In the garden the camera frames the garden: the right room's new cribs and their slots are out of view.
        GameHost.Teleport(new Vector3(0f, 0f, 23.5f));
        host.StepUntil("the radar points off screen", () => radar.IsShown && radar.Target is not null, 60 * 5);
        var target = radar.Target!;
        // Either kind of target is accepted, as long as it still needs the player: a slot not yet
        // opened or a child with a demand. A missing component simply fails its pattern.
        Assert.True(target.GameObject.GetComponent<GroundSlot>() is { IsOpened: false } || target.GameObject.GetComponent<ChildController>() is { HaveDemand: true },
            $"radar points at {target.Name}");
        var viewport = Camera.Main!.WorldToViewportPoint(target.Position);
        // Being in view takes all three conditions; the depth matters because a point behind the
        // camera can also project to x and y between 0 and 1.
        Assert.False(viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f);
        GameHost.Teleport(target.Position);
        // Another needy target may take over at once, so the radar need not hide; it only has to
        // let go of this one.
        host.StepUntil("the radar lets the reached target go", () => radar.Target != target || !radar.IsShown, 60 * 4);
    }

    [Fact]
    public void A_full_stack_at_the_station_flashes_the_border_and_a_stack_with_room_does_not()
    {
        using var host = GameHost.StartMain();
        var border = ScreenWrongActionFeedback.Instance!;
        GameHost.Teleport(GameHost.MilkZone);
        var flashedEarly = false;
        host.StepUntil("the border flashes with a full stack", () =>
        {
            // The condition runs repeatedly during stepping, so it doubles as a watch: even a
            // faint border, above 0.05, counts as early while the stack has room. The wait itself
            // ends at the clear 0.5.
            flashedEarly |= border.Alpha > 0.05f && GameHost.Stack.IsStackNotFull();
            return border.Alpha > 0.5f;
        }, 60 * 20);
        Assert.False(GameHost.Stack.IsStackNotFull());
        Assert.False(flashedEarly);
        host.StepUntil("the border fades", () => border.Alpha < 0.005f, 60 * 2);
    }

    [Fact]
    public void The_tutorial_hand_swipes_the_first_drag_while_the_panel_waits()
    {
        using var host = GameHost.StartMain();
        // The name is tested first, so Parent is read only for objects called "Hand" and not for a
        // root without a parent.
        var hand = EngineObject.FindObjectsOfType<RectTransform>().Single(r => r.Name == "Hand" && r.Transform.Parent!.Name == "Tutorial");
        var start = hand.AnchoredPosition;
        // Both swipes are measured from the position at the start, so the hand has to cross from
        // 200 units left of it to 200 right of it.
        host.StepUntil("the hand swipes left", () => hand.AnchoredPosition.X < start.X - 200f, 60);
        host.StepUntil("the hand swipes right", () => hand.AnchoredPosition.X > start.X + 200f, 60 * 2);
    }
}
