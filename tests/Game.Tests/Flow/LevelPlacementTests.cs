/*
 * Tests level loading and its events in a small scene that has the level components but no
 * GameManager. StartLevels builds a container and two level entries, one with a template and one
 * empty, and the tests then call LevelManager or the detector's triggers directly.
 */
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class LevelPlacementTests
{
    /// <summary>
    /// The template has its own position and the container is off the world origin, so a level that
    /// kept its offset or ignored its parent would land somewhere else. The second entry, { }, has
    /// no template on purpose.
    /// </summary>
    private static EngineHost StartLevels(GameAssets assets)
    {
        assets.Template("Far", """{ "name": "Far", "position": [7, 3, -2], "children": [ { "name": "Crib" } ] }""");
        assets.Scene("Levels", """
            { "objects": [
              { "name": "Container", "position": [10, 0, 5] },
              { "name": "Level", "components": [
                { "type": "LevelManager", "_levelLoader": "@Level:LevelLoader", "_levelDataProvider": "@Level:LevelDataProvider", "_levelCompleteDetector": "@Level:LevelCompleteDetector" },
                { "type": "LevelLoader", "_levelContainer": "@Container" },
                { "type": "LevelDataProvider", "_levelData": [ { "levelTemplate": "template:Far" }, { } ] },
                { "type": "LevelCompleteDetector" } ] }
            ] }
            """);
        var host = assets.Start();
        host.LoadScene("Levels");
        return host;
    }

    /// <summary>
    /// Looked up afresh on each use; Single fails if the scene ever holds two objects of that name.
    /// </summary>
    private static Transform Container => EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "Container");

    [Fact]
    public void A_level_is_placed_at_the_container_origin_and_an_empty_entry_still_clears_and_reports()
    {
        using var assets = new GameAssets();
        using var host = StartLevels(assets);
        var manager = LevelManager.Instance!;
        var loaded = 0;
        manager.LevelLoadedEvent += () => loaded++;

        // Loading reports and places the level at once; clearing the one before takes to the end of the frame.
        manager.LoadLevel(0);
        Assert.Equal(1, loaded);
        Assert.Equal(1, Container.ChildCount);
        var placed = Container.GetChild(0);
        Assert.Equal(Vector3.Zero, placed.LocalPosition);
        // The container's (10, 0, 5) plus a zero local position. Had the template's (7, 3, -2)
        // been kept, this would be (17, 3, 3).
        Assert.Equal(new Vector3(10f, 0f, 5f), placed.Position);
        Assert.Equal(0, manager.CurrentLevelIndex);

        manager.LoadLevel(1);
        host.StepUntil("the first level is cleared away", () => Container.ChildCount == 0, 10);
        Assert.Equal(2, loaded);
        Assert.Equal(0, Container.ChildCount);
        Assert.Null(manager.CurrentLevelData!.levelTemplate);
        // LoadLevel(1) changes the level data but not the current index, which stays at 0.
        Assert.Equal(0, manager.CurrentLevelIndex);
    }

    [Fact]
    public void Without_a_game_the_test_triggers_still_report_and_completion_stores_the_next_level()
    {
        using var assets = new GameAssets();
        using var host = StartLevels(assets);
        var manager = LevelManager.Instance!;
        var events = new List<string>();
        manager.LevelUpEvent += i => events.Add("up " + i);
        manager.LevelFailedEvent += () => events.Add("failed");
        // The invariant culture keeps the decimal point, so the text is "progress 0.5" on any
        // machine.
        manager.LevelProgressUpdateEvent += p => events.Add("progress " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var detector = LevelCompleteDetector.Instance!;

        detector.TestProgressEvent();
        detector.TestCompleteEvent();
        detector.TestFailEvent();
        detector.TestCompleteEvent();

        // The second completion reports "up 1" again, not "up 2": completing does not advance the
        // current level, so repeating it stores the same value.
        Assert.Equal(["progress 0.5", "up 1", "failed", "up 1"], events);
        Assert.Equal(1, GameHost.Stored(LevelManager.CurrentLevelKey));
        Assert.Equal(1, manager.GetCurrentLevel());
        manager.LoadNextLevel();
        // The level reads 1 after two completions and becomes 2 once LoadNextLevel has run.
        Assert.Equal(2, manager.GetCurrentLevel());
    }
}
