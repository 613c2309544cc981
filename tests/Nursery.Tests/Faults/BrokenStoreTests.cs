namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process on stores whose rows are not what it writes (no value, no key, a
/// blob, a kind it does not know, a folder for the file): each is said once and play goes on; the good
/// keys are kept.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BrokenStoreTests
{
    private static readonly Dictionary<string, FaultCase> s_cases = new()
    {
        ["a NULL value"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('CurrentLevel', 0, NULL), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'CurrentLevel': it holds no value (NULL)"], FaultCase.GoodStoreGrown),
        ["a NULL key"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES (NULL, 0, 3), ('CoinsCount', 0, 4321), ('Keep', 2, 'me');", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER, value);"),
            f => FaultCase.Headless(f), 0, ["a row without a text key was skipped"], FaultCase.GoodStoreGrown),
        ["CoinsCount stored as a blob"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, x'00FF'), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'CoinsCount': it should hold a whole number but holds a blob"],
            f => Assert.Equal("me", f.StoredText("Keep"))),
        ["a row of an unknown kind"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('Future', 9, 1), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'Future': its kind 9 is not one the store knows"], FaultCase.GoodStoreGrown),
        ["preferences.db is a folder"] = new FaultCase(
            f => Directory.CreateDirectory(f.Store),
            f => FaultCase.Headless(f), 0, ["is a folder, not a store file"], f => Assert.True(Directory.Exists(f.Store))),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_of_the_wrong_shape_are_skipped_or_read_as_the_default(string name) => s_cases[name].Run();
}
