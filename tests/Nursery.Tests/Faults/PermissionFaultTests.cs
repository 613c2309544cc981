namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process, as a user without root rights (file permissions mean nothing to
/// root), on folders and files it may not write or read. Each case names the exit code and the message
/// the player or developer gets, and shows that no good data was lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PermissionFaultTests
{
    private static readonly Dictionary<string, FaultCase> s_cases = new()
    {
        ["read-only folder with a good store"] = new FaultCase(
            f => { f.Seed(); FaultFolder.Mode(f.Data, "555"); },
            f => FaultCase.Headless(f), 0, ["cannot be written", "could not be saved at quit"], FaultCase.GoodStoreKept),
        ["read-only store file in a writable folder"] = new FaultCase(
            f => { f.Seed(); FaultFolder.Mode(f.Store, "444"); },
            f => FaultCase.Headless(f), 0, ["cannot be written"], FaultCase.GoodStoreKept),
        ["empty read-only folder"] = new FaultCase(
            f => FaultFolder.Mode(f.Data, "555"),
            f => FaultCase.Headless(f), 0, ["The log cannot be written", "cannot be written"],
            f => Assert.Empty(Directory.GetFileSystemEntries(f.Data))),
        ["unreadable store file"] = new FaultCase(
            f => { f.Seed(); FaultFolder.Mode(f.Store, "000"); },
            f => FaultCase.Headless(f), 0, ["cannot be read", "leaves the file as it is"], FaultCase.GoodStoreKept),
        ["data folder inside a read-only folder"] = new FaultCase(
            f => FaultFolder.Mode(f.Data, "555"),
            f => ["--headless", "--frames", "1", "--data-dir", Path.Combine(f.Data, "inner")], 5, ["from --data-dir cannot be made"]),
        ["--reset in a read-only folder"] = new FaultCase(
            f => { f.Seed(); FaultFolder.Mode(f.Data, "555"); },
            f => FaultCase.Headless(f, "--headless --frames 1 --reset"), 5, ["could not be erased"], FaultCase.GoodStoreKept),
        ["unreadable scene file"] = new FaultCase(
            f => FaultFolder.Mode(f.AssetFile("scenes/Main.scene.json"), "000"),
            f => FaultCase.Headless(f, "--headless --frames 1 --scene Main"), 3, ["Main.scene.json: cannot be read"], Assets: true),
        ["unreadable template file"] = new FaultCase(
            f => FaultFolder.Mode(f.AssetFile("templates/Player.template.json"), "000"),
            f => FaultCase.Headless(f, "--headless --frames 1 --scene Main"), 3, ["Player.template.json: cannot be read"], Assets: true),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [NonRootTheory]
    [MemberData(nameof(Cases))]
    public void Folders_and_files_the_game_may_not_touch(string name) => s_cases[name].Run(asNonRoot: true);
}
