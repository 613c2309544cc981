/*
 * Checks which authored level LevelDataProvider returns for an index, including indices past the
 * end of the list. StartWithLevels names its templates Lvl0, Lvl1 and so on, and Entry turns the
 * returned template's name back into that number, so results can be compared as integers.
 */
using System.Globalization;
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class LevelTableTests
{
    /// <summary>
    /// A fixedIndex of -1 leaves the fixed level off; a value such as 2 makes the provider return
    /// that entry for the indices tested.
    /// </summary>
    private static EngineHost StartWithLevels(GameAssets assets, int count, int fixedIndex = -1)
    {
        var entries = new List<string>();
        for (var i = 0; i < count; i++)
        {
            assets.Template("Lvl" + i, $$"""{ "name": "Lvl{{i}}" }""");
            entries.Add($$"""{ "levelTemplate": "template:Lvl{{i}}" }""");
        }
        assets.Scene("Levels", $$"""
            { "objects": [ { "name": "Level", "components": [
                { "type": "LevelDataProvider", "_fixedLevelIndex": {{fixedIndex}}, "_levelData": [{{string.Join(", ", entries)}}] } ] } ] }
            """);
        var host = assets.Start();
        host.LoadScene("Levels");
        return host;
    }

    /// <summary>
    /// Cuts the "Lvl" prefix off, so "Lvl3" gives 3. An entry without a template would fail here.
    /// </summary>
    private static int Entry(LevelDataProvider provider, int index)
        => int.Parse(provider.GetLevelData(index)!.levelTemplate!.Name["Lvl".Length..], CultureInfo.InvariantCulture);

    [Fact]
    public void Authored_levels_come_first_and_indices_past_them_use_the_table_without_the_first_level()
    {
        using var assets = new GameAssets();
        using var host = StartWithLevels(assets, 5);
        var provider = GameHost.Find<LevelDataProvider>();
        for (var i = 0; i < 5; i++) Assert.Equal(i, Entry(provider, i));
        var table = Enumerable.Range(100, 100).Select(i => Entry(provider, i)).ToArray();
        Assert.All(table, e => Assert.InRange(e, 1, 4));
        // table[7] is index 107, and 207 lies 100 further on, so the two must match if the table
        // repeats every 100 indices.
        Assert.Equal(table[7], Entry(provider, 7 + 200));
        // Two neighbouring indices must not give the same level, so a player does not get one
        // twice in a row.
        for (var i = 1; i < table.Length; i++) Assert.NotEqual(table[i - 1], table[i]);
    }

    [Fact]
    public void The_table_is_the_same_on_every_run()
    {
        using var assets = new GameAssets();
        // Each call starts a new host from the same assets, so equal results mean that the order
        // does not depend on a per-run random seed.
        int[] First()
        {
            using var host = StartWithLevels(assets, 4);
            var provider = GameHost.Find<LevelDataProvider>();
            return Enumerable.Range(100, 100).Select(i => Entry(provider, i)).ToArray();
        }
        Assert.Equal(First(), First());
    }

    /// <summary>
    /// With two levels, leaving out the first leaves only entry 1, so repeats cannot be avoided.
    /// With a fixed index of 2, that entry is returned both for authored index 0 and for index 77,
    /// past the list.
    /// </summary>
    [Theory]
    [InlineData(2, -1, 7, 1)]
    [InlineData(2, -1, 55, 1)]
    [InlineData(5, 2, 0, 2)]
    [InlineData(5, 2, 77, 2)]
    public void Edge_tables(int levels, int fixedIndex, int index, int expected)
    {
        using var assets = new GameAssets();
        using var host = StartWithLevels(assets, levels, fixedIndex);
        Assert.Equal(expected, Entry(GameHost.Find<LevelDataProvider>(), index));
    }
}
