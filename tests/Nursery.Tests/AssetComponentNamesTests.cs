/*
 * Guards the link between component names in asset files and the types in the registry. One test
 * walks the scene and template files and looks up each component entry's type; the other pins
 * chosen names to the full type name they must give. Both use a registry filled the same way, by
 * GameRegistry.
 */
using System.Text.Json;

namespace Nursery.Tests;

/// <summary>
/// Scene and template files name component types by text; a type that moves namespace, or a new type
/// that shares its simple name, must not make a name that files already use unknown or ambiguous.
/// </summary>
public sealed class AssetComponentNamesTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default; these options let the files
    /// contain both.
    /// </summary>
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Builds a new registry for each call, engine types first and then each startup module, so
    /// that a clash between modules can show up in a lookup.
    /// </summary>
    private static ComponentRegistry GameRegistry()
    {
        var registry = new ComponentRegistry();
        EngineModule.Register(registry);
        foreach (var register in StartupTasks.Modules) register(registry);
        return registry;
    }

    [Fact]
    public void Every_component_type_an_asset_file_names_is_found_once()
    {
        var registry = GameRegistry();
        var root = AssetLibrary.FindDefaultRoot();
        var files = Directory.GetFiles(Path.Combine(root, "scenes"), "*.scene.json")
            .Concat(Directory.GetFiles(Path.Combine(root, "templates"), "*.template.json"))
            .ToList();
        Assert.NotEmpty(files);

        // Problems are collected rather than asserted one by one, so a single run lists each bad
        // name with its file.
        var problems = new List<string>();
        var named = 0;
        foreach (var file in files)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), s_json);
            foreach (var name in ComponentTypeNames(document.RootElement))
            {
                named++;
                // Find returns null when it cannot settle on a type and explains why in `problem`.
                if (registry.Find(name, out var problem) is null) problems.Add($"{Path.GetFileName(file)}: {problem}");
            }
        }
        // Without this check a walk that found no names would leave `problems` empty and the test
        // would pass.
        Assert.True(named > 100, $"only {named} component entries found: the walk over the files is broken");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Covers simple names, full names and "Engine.BoxCollider", whose namespace is not the type's
    /// own but which must still resolve.
    /// </summary>
    [Theory]
    [InlineData("SourceController", "Game.World.SourceController")]
    [InlineData("Game.World.SourceController", "Game.World.SourceController")]
    [InlineData("GrassComputeScript", "Game.Grass.GrassComputeScript")]
    [InlineData("SO_GrassSettings", "Game.Grass.SO_GrassSettings")]
    [InlineData("BuildingCamera", "Game.Cameras.BuildingCamera")]
    [InlineData("BoxCollider", "Engine.Physics.BoxCollider")]
    [InlineData("Engine.BoxCollider", "Engine.Physics.BoxCollider")]
    [InlineData("Engine.Physics.BoxCollider", "Engine.Physics.BoxCollider")]
    public void A_name_files_use_finds_the_type_it_always_meant(string name, string fullName)
    {
        var type = GameRegistry().Find(name, out var problem);
        Assert.True(type is not null, problem);
        Assert.Equal(fullName, type.FullName);
    }

    // The "type" of every component entry; references ("@path:Type") and overrides ("child:Type")
    // may also name a base type, which is not registered, so they are not walked here.
    private static IEnumerable<string> ComponentTypeNames(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                foreach (var name in ComponentTypeNames(item)) yield return name;
            yield break;
        }
        // Strings, numbers and other plain values hold no entries, so the recursion ends here.
        if (element.ValueKind != JsonValueKind.Object) yield break;
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "components" && property.Value.ValueKind == JsonValueKind.Array)
            {
                // An entry without a text "type" is passed over, neither counted nor reported.
                foreach (var component in property.Value.EnumerateArray())
                    if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                        yield return type.GetString()!;
            }
            // Goes into each property, "components" included, so entries under nested "children"
            // are found. A component's own "type" is plain text at this level, so it is not
            // returned twice.
            foreach (var name in ComponentTypeNames(property.Value)) yield return name;
        }
    }
}
