/*
 * Follows the garden through the main scene at progression steps 3 and 4. At step 4 the field is
 * enabled and handed to the area manager, a bot mows it, and the finished state is stored under
 * the field's key; a second host on the same data folder must then start without grass. At step 3
 * the same field exists but stays disabled and unwired. The hosts in the restart test have to run
 * one after the other, because they share the stored data.
 */
using Game.Tests.Flow;
using Game.Tests.Support;

namespace Game.Tests.Grass;

/// <summary>The garden in the main scene: wired at step 4, mown by the bot through the joystick, remembered after a restart.</summary>
public sealed class GardenMowingTests
{
    /// <summary>
    /// Asks the current sequence each time, so after the restart it returns the slot of the new
    /// host.
    /// </summary>
    private static GameObject GardenSlot() => GameSequenceManager.Instance!.GroundSlotToOpen!;

    [Fact]
    public void From_a_stored_step_4_the_bot_mows_the_garden_and_a_restart_starts_with_its_slot_and_no_grass()
    {
        using var data = new TempFolder();
        // The using block closes the first host before the second opens the same folder.
        using (var host = ProgressionStepTests.StartAt(4, data.Path))
        {
            var field = GameHost.Find<GrassComputeScript>();
            var manager = GrassAreaManager.Instance!;
            Assert.Same(field, manager.GrassComputeScript);
            Assert.True(manager.IsAreaActivated);
            Assert.True(field.Enabled);
            Assert.True(field.IsInitialized);
            Assert.False(GardenSlot().ActiveSelf);
            var key = field.grassSerialization!.key;
            Assert.Equal("GrassKey_1", key);

            var bot = AutoplayBot.Create();
            var mowerSeen = false;
            // This form of StepUntil returns whether the condition was met, so the failure message
            // can tell what the bot was doing and where. The stored value 1 marks the area as
            // mown.
            var mown = host.StepUntil(() =>
            {
                // The mower is put away again once the field is done, so its use has to be noted
                // while frames run.
                mowerSeen |= PlayerGrassCutterController.Instance!.IsCutting;
                return GameHost.Stored(key) == 1;
            }, 60 * 150);
            Assert.True(mown, $"not mown; the bot was {bot.Activity} at {GameHost.Player.Transform.Position}");
            Assert.True(mowerSeen);
            // The value is stored before the field is removed, hence a few more frames.
            host.StepUntil("the mown field goes away", () => !field.IsAlive(), 10);
            Assert.False(field.IsAlive());
            Assert.Null(EngineObject.FindFirstObjectOfType<GrassComputeScript>());
            Assert.True(GardenSlot().ActiveSelf);
            Assert.False(manager.IsAreaActivated);
            // The frame after, the mower is put away and the normal speed is back.
            Assert.False(PlayerGrassCutterController.Instance!.IsCutting);
            Assert.Equal(6.5f, GameHost.Player.GetComponent<PlayerMovementController>()!.CurrentMovementSpeed);
            EngineObject.Destroy(bot.GameObject);
            host.Step(1);
        }

        // The progression is again at step 4, so only the stored grass key can make this start
        // differ from the first one.
        using (var host = ProgressionStepTests.StartAt(4, data.Path))
        {
            Assert.Null(EngineObject.FindFirstObjectOfType<GrassComputeScript>());
            Assert.True(GardenSlot().ActiveSelf);
            Assert.False(GrassAreaManager.Instance!.IsAreaActivated);
        }
    }

    [Fact]
    public void Before_step_4_the_garden_grows_no_grass_is_not_wired_and_the_mower_stays_hidden()
    {
        using var host = ProgressionStepTests.StartAt(3);
        var field = GameHost.Find<GrassComputeScript>();
        Assert.False(field.Enabled);
        Assert.False(field.IsInitialized);
        Assert.Null(GrassAreaManager.Instance!.GrassComputeScript);
        // Standing on the lawn would bring the mower out if the field were wired.
        GameHost.Teleport(field.Transform.Position);
        // Half a second on the lawn: no mower comes out, nothing is cut.
        host.Step(30);
        Assert.False(PlayerGrassCutterController.Instance!.IsCutting);
        // -1 is the mark of a blade that was never cut.
        Assert.All(field.CutIDs.ToArray(), c => Assert.Equal(-1f, c));
    }
}
