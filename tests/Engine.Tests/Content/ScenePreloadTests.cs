/*
 * Checks that preloading a scene changes when the work is done but not what a load gives. Preload
 * has a worker read the scene file and the templates it names, the frames that follow build those
 * templates, and LoadScene uses what is ready. The tests write the Room scene to a temporary
 * folder, load it on separate hosts with and without a preload, and compare text descriptions.
 * They also cover files changed in between, broken templates, names outside the folder, and
 * PrefetchedFiles by itself.
 */
using Samples;

namespace Engine.Tests.Content;

public sealed class ScenePreloadTests
{
    // A scene naming templates both ways ("template" keys and "template:" references), one nested in another.
    private static SceneFolder Room() => new SceneFolder()
        .Template("Crate", """
            { "name": "Crate", "components": [ { "type": "SampleSpinner", "_degreesPerSecond": 10, "_target": "@Lid" } ],
              "children": [ { "name": "Lid", "position": [0, 0.5, 0] } ] }
            """)
        .Template("Shelf", """{ "name": "Shelf", "children": [ { "template": "Crate", "name": "Top" }, { "name": "Board" } ] }""")
        .Template("Box", """{ "name": "Box", "components": [ { "type": "SampleSpinner", "_degreesPerSecond": 3 } ] }""")
        .Scene("Room", """
            { "objects": [
              { "template": "Shelf", "name": "Left", "overrides": { "Top:SampleSpinner": { "_degreesPerSecond": 40 } } },
              { "name": "Holder", "components": [ { "type": "AuthoredKinds", "_template": "template:Box", "_label": "held" } ] },
              { "template": "Shelf", "name": "Right", "position": [2, 0, 0] }
            ] }
            """);

    // What a load gave: every object's path, place and components, the spinners' fields, and the creation order.
    private static List<string> Describe(EngineHost host)
    {
        // Objects from different hosts cannot be compared directly, so each becomes a line of
        // text. Instance ids are given relative to the lowest one in the scene, which keeps the
        // order of creation but not the absolute numbers.
        var seen = new List<string>();
        var first = int.MaxValue;
        var all = new List<GameObject>();
        foreach (var root in host.ActiveScene.RootObjects) Walk(root, all);
        foreach (var go in all) first = Math.Min(first, go.InstanceId);
        foreach (var go in all)
        {
            var spinner = go.GetComponent<SampleSpinner>();
            var held = go.GetComponent<AuthoredKinds>();
            seen.Add($"{go.Path} #{go.InstanceId - first} at {go.Transform.Position} [{string.Join(",", go.GetComponents<Component>().Select(c => c.GetType().Name))}]"
                + (spinner is null ? "" : $" spins {spinner.DegreesPerSecond} at {spinner.Target?.GameObject.Path}")
                + (held is null ? "" : $" holds {held.Template?.Name} ({held.Template?.IsTemplate}) labelled {held.Label}"));
        }
        return seen;
    }

    /// <summary>
    /// Lists a parent before its children, in child order, so two equal scenes give their lines in
    /// the same sequence.
    /// </summary>
    private static void Walk(GameObject go, List<GameObject> all)
    {
        all.Add(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, all);
    }

    private static void StepUntilPreloaded(EngineHost host)
    {
        // The files are read on a worker in real time; the templates are built by the frames after.
        host.Runtime.SceneCatalog.ActivePreload?.WaitForFiles();
        // A preload that is gone counts as done, so this also returns when none is active.
        host.StepUntil("the preload is done", () => host.Runtime.SceneCatalog.ActivePreload?.IsDone ?? true, 100);
    }

    /// <summary>
    /// Loads the same scene on three fresh hosts: without a preload, after a finished one, and
    /// right after asking for one.
    /// </summary>
    [Fact]
    public void A_preloaded_scene_is_the_scene_a_plain_load_gives_however_far_the_preload_got()
    {
        using var folder = Room();
        List<string> plain, preloadedFully, preloadedNotAtAll;
        using (var host = folder.Start())
        {
            host.LoadScene("Room");
            plain = Describe(host);
        }
        using (var host = folder.Start())
        {
            host.Runtime.SceneCatalog.Preload("Room");
            StepUntilPreloaded(host);
            // Built ahead, in the template store, before the load.
            Assert.True(host.Assets.Templates.IsLoaded("Shelf"));
            // The scene does not name Crate; it is found through Shelf, so the preload has to
            // follow nested templates.
            Assert.True(host.Assets.Templates.IsLoaded("Crate"));
            // Box appears just as a "template:" value in a component field, the second way of
            // naming a template.
            Assert.True(host.Assets.Templates.IsLoaded("Box"));
            host.LoadScene("Room");
            preloadedFully = Describe(host);
            // The load ends the preload and takes the files still waiting, so nothing read ahead
            // stays in memory.
            Assert.Null(host.Runtime.SceneCatalog.ActivePreload);
            Assert.Equal(0, host.Assets.Prefetched.Count);
        }
        using (var host = folder.Start())
        {
            host.Runtime.SceneCatalog.Preload("Room");
            // No frame runs between the preload and the load, so the frames have built no template
            // yet.
            host.LoadScene("Room");
            preloadedNotAtAll = Describe(host);
        }
        // Left and Right give four objects each (the shelf, Top, Lid and Board), and Holder makes
        // nine. Templates are not counted, because the walk starts at the scene's roots.
        Assert.Equal(9, plain.Count);
        // The override sets 40 where Crate has 10, and the target must still be the lid of this
        // very copy.
        Assert.Contains(plain, line => line.StartsWith("Left/Top ", StringComparison.Ordinal) && line.Contains("spins 40 at Left/Top/Lid"));
        Assert.Contains(plain, line => line.StartsWith("Holder ", StringComparison.Ordinal) && line.Contains("holds Box (True) labelled held"));
        // Templates are built before the scene's own objects either way, so the creation order matches too.
        Assert.Equal(preloadedFully, preloadedNotAtAll);
        // Against the plain load the creation numbers are left out; path, place, components and
        // fields must still agree.
        Assert.Equal(plain.Select(WithoutOrder), preloadedFully.Select(WithoutOrder));
    }

    /// <summary>
    /// Turns "Left/Top #2 at" into "Left/Top at".
    /// </summary>
    private static string WithoutOrder(string line) => System.Text.RegularExpressions.Regex.Replace(line, " #[0-9]+", "");

    [Fact]
    public void A_file_changed_after_it_was_read_ahead_is_loaded_as_it_is_now()
    {
        using var folder = Room();
        using var host = folder.Start();
        host.Runtime.SceneCatalog.Preload("Room");
        StepUntilPreloaded(host);
        // By now the old text has been read ahead, so a load that trusted it would bring back
        // Room's three roots.
        folder.Scene("Room", """{ "objects": [ { "name": "Rewritten after the preload" } ] }""");
        host.LoadScene("Room");
        Assert.Equal("Rewritten after the preload", Assert.Single(host.ActiveScene.RootObjects).Name);
    }

    /// <summary>
    /// The templates fail at different stages: an unknown component type, JSON that is cut off, and
    /// a number too large for a float behind a byte order mark.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] }""")]
    [InlineData("""{ "name": "Bad", """)]
    [InlineData("\uFEFF{ \"name\": \"Bad\", \"position\": [1e39, 0, 0] }")]
    public void A_broken_template_found_by_the_preload_fails_the_load_with_the_same_problems(string badTemplate)
    {
        // Bad sits on a child beside a valid Shelf, so the preload meets good and broken templates
        // in one scene.
        using var folder = Room().Template("Bad", badTemplate)
            .Scene("Broken", """{ "objects": [ { "template": "Shelf" }, { "name": "Holder", "children": [ { "template": "Bad" } ] } ] }""");
        string[] plain;
        using (var host = folder.Start())
            plain = [.. Assert.Throws<SceneLoadException>(() => host.LoadScene("Broken")).Problems];
        using (var host = folder.Start())
        {
            host.Runtime.SceneCatalog.Preload("Broken");
            StepUntilPreloaded(host);
            // A template that failed to build must not count as loaded, or the load would skip the
            // check that reports it.
            Assert.False(host.Assets.Templates.IsLoaded("Bad"));
            // The lists are compared in order and text, so the preload may neither add, drop nor
            // reword a problem.
            Assert.Equal(plain, Assert.Throws<SceneLoadException>(() => host.LoadScene("Broken")).Problems);
        }
        // Guards the comparison above, which two empty lists would also pass.
        Assert.NotEmpty(plain);
    }

    [Fact]
    public void Names_that_leave_the_templates_folder_are_never_read_and_the_load_still_refuses_them()
    {
        using var folder = Room().Scene("Outside", """{ "objects": [ { "template": "../Secret" }, { "template": "Crate" } ] }""");
        // The file really exists where "../Secret" leads from the templates folder, so a missing
        // file cannot be what keeps it from being read.
        File.WriteAllText(Path.Combine(folder.Root, "Secret.template.json"), """{ "name": "Secret" }""");
        using var host = folder.Start();
        host.Runtime.SceneCatalog.Preload("Outside");
        StepUntilPreloaded(host);
        // The refused name does not stop the preload from building the valid template after it.
        Assert.True(host.Assets.Templates.IsLoaded("Crate"));
        // Crate was read and taken by its build; the scene waits for its load; the file behind the name outside was never read.
        Assert.Equal(1, host.Assets.Prefetched.Count);
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Outside"));
        Assert.Contains(error.Problems, p => p.Contains("leaves the templates folder"));
    }

    [Fact]
    public void A_file_read_ahead_is_served_once_and_only_while_unchanged()
    {
        using var folder = Room();
        // Used without a host, so reading and taking happen in a fixed order on this thread.
        var files = new PrefetchedFiles();
        var crate = Path.Combine(folder.Root, "templates", "Crate.template.json");
        Assert.True(files.Read(crate, out _));
        Assert.True(files.TryTake(crate, out var root));
        Assert.Equal("Crate", root.GetProperty("name").GetString());
        // Taking a file removes it, so a second take finds nothing until it is read again.
        Assert.False(files.TryTake(crate, out _));

        Assert.True(files.Read(crate, out _));
        // A line break at the end leaves the JSON valid with the same content, so the refusal must
        // come from noticing that the file changed.
        File.AppendAllText(crate, "\n");
        Assert.False(files.TryTake(crate, out _));

        folder.Template("Torn", """{ "name": """);
        // Text that cannot be parsed and a file that does not exist both give false instead of an
        // exception.
        Assert.False(files.Read(Path.Combine(folder.Root, "templates", "Torn.template.json"), out _));
        Assert.False(files.Read(Path.Combine(folder.Root, "templates", "Missing.template.json"), out _));
        // The changed crate was dropped when its take was refused, and the failed reads stored
        // nothing.
        Assert.Equal(0, files.Count);
    }
}
