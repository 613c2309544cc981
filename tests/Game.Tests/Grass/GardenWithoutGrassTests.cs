/*
 * Loads the real main scene over a test asset folder whose garden painting is deleted, unreadable
 * or empty. With the progression stored at step 4, the slot must open without any mowing and the
 * area must be stored as mown.
 */
using Game.Tests.Support;

namespace Game.Tests.Grass;

/// <summary>A garden whose painting is missing or broken has nothing to mow: its slot comes on and the building goes on.</summary>
public class GardenWithoutGrassTests
{
    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("empty")]
    public void At_step_4_a_garden_without_blades_counts_as_mown_and_opens_its_slot(string painting)
    {
        using var assets = new GameAssets();
        // Only the scene is copied from the real assets, so the painting can be spoiled in the
        // test's own folder without touching the real one.
        var real = AssetLibrary.FindDefaultRoot();
        File.Copy(Path.Combine(real, "scenes", "Main" + AssetLibrary.SceneSuffix), Path.Combine(assets.Root, "scenes", "Main" + AssetLibrary.SceneSuffix));
        var file = Path.Combine(assets.Root, "grass", "Garden.grass");
        switch (painting)
        {
            case "missing": File.Delete(file); break;
            case "broken": File.WriteAllText(file, "these are no grass roots"); break;
            case "empty": File.WriteAllBytes(file, []); break;
        }
        using var host = assets.Start();
        // The step has to be stored before the scene loads, or the garden would not be the current
        // task.
        PreferenceStore.SetInt(GameSequenceManager.ProgressionStepKey, 4);
        host.LoadScene("Main");
        var sequence = GameSequenceManager.Instance!;
        Assert.True(host.StepUntil(() => sequence.GroundSlotToOpen!.ActiveSelf, 60 * 5), "the garden's slot stayed shut");
        // Storing the value as well means a restart will not wait for mowing either.
        Assert.Equal(GrassSerialization.CleenedValue, GameHost.Stored(GrassSerialization.KeyFor(1)));
    }
}
