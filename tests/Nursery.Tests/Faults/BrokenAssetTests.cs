namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process on a copy of the assets broken behind the loading scene: it ends
/// with the file and what is wrong in it, never a stack trace.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BrokenAssetTests
{
    private static readonly Dictionary<string, FaultCase> s_cases = new()
    {
        ["an empty build list"] = new FaultCase(
            f => File.WriteAllText(f.AssetFile("scenes/build.json"), ""),
            f => FaultCase.Headless(f, "--headless --frames 1"), 3, ["build.json: cannot be read as a list of scene names"], Assets: true),
        ["a build list that is no list"] = new FaultCase(
            f => File.WriteAllText(f.AssetFile("scenes/build.json"), "{ \"first\": \"Loading\" }"),
            f => FaultCase.Headless(f, "--headless --frames 1"), 3, ["build.json: must be a list of scene names"], Assets: true),
        ["Main broken behind the loading scene"] = new FaultCase(
            f => File.WriteAllText(f.AssetFile("scenes/Main.scene.json"), "{ \"objects\": [ { \"name\": \"X\", \"position\": [1e39, 0, 0] } ] }"),
            f => FaultCase.Headless(f, "--headless --frames 120"), 3, ["Scene 'Main' cannot be loaded", "field 'position': the numbers [1e39, 0, 0] are too large"], Assets: true),
        ["a template behind the loading scene that leaves the assets"] = new FaultCase(
            f => File.WriteAllText(f.AssetFile("scenes/Main.scene.json"), "{ \"objects\": [ { \"template\": \"/etc/hostname\" } ] }"),
            f => FaultCase.Headless(f, "--headless --frames 120"), 3, ["leaves the templates folder"], Assets: true),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_build_lists_and_scenes_end_the_run_naming_the_file(string name) => s_cases[name].Run();
}
