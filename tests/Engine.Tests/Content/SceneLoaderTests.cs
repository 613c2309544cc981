/*
 * Checks that scene and template files turn into live objects with the right values, and that
 * faulty files are refused with messages naming the place. Most tests write JSON into a temporary
 * SceneFolder, start a host on it, load a scene by name and then look at the live objects or at
 * the Problems of the SceneLoadException. A failed load must leave the earlier scene untouched.
 * Faults in the build list show up earlier, when the host starts, and a custom pass can add
 * problems of its own.
 */
using System.Numerics;
using Samples;

namespace Engine.Tests.Content;

public sealed class SceneLoaderTests
{
    private const string Template = """
        { "name": "Crate", "components": [ { "type": "SampleSpinner", "_degreesPerSecond": 10, "_target": "@Lid" } ],
          "children": [ { "name": "Lid", "position": [0, 0.5, 0] } ] }
        """;

    [Fact]
    public void The_sample_scene_loads_with_its_fields_references_and_template_overrides()
    {
        using var host = TestEngine.Start();
        host.LoadScene("Sample");
        var spinners = EngineObject.FindObjectsOfType<SampleSpinner>();
        // One spinner sits on Crate and one on CrateCopy, whose rate of 30 differs from the first
        // one's 90.
        Assert.Equal(2, spinners.Count);
        Assert.Equal(90f, spinners[0].DegreesPerSecond);
        Assert.Equal("Crate", spinners[0].Target!.Name);
        Assert.Equal(30f, spinners[1].DegreesPerSecond);
        // The copy's reference must lead to its own lid; sharing the lid of the first crate would
        // make both spinners turn one object.
        Assert.Equal("CrateCopy/Lid", spinners[1].Target!.GameObject.Path);
        Assert.False(host.ActiveScene.RootObjects[0].Transform.Find("Marker")!.GameObject.ActiveSelf);

        // The loaded components run: ten frames turn each target by its own rate.
        var before = spinners.Select(s => s.Target!.Rotation).ToArray();
        // ToArray has already copied the rotations. A lazy query would read them after the step
        // and find no turn at all.
        host.Step(10);
        // Angles are in degrees: with 1/60 s frames, 90 per second gives 15 after ten frames and
        // 30 per second gives 5.
        for (var i = 0; i < spinners.Count; i++)
            Assert.Equal(spinners[i].DegreesPerSecond * 10 * host.FrameTime, Rotation.Angle(before[i], spinners[i].Target!.Rotation), 2);
    }

    [Fact]
    public void Every_value_kind_is_read()
    {
        // Target stands before Holder and has a child, so the references can be tried as a nested
        // path, a transform and a component picked by type after the colon.
        using var folder = new SceneFolder().Template("Crate", Template).Scene("All", """
            // comments are allowed
            { "objects": [
              { "name": "Target", "components": [ { "type": "SampleSpinner" } ], "children": [ { "name": "Inner" } ] },
              { "name": "Holder", "layer": "UI", "tag": "Player", "components": [ { "type": "AuthoredKinds",
                  "_flag": true, "_count": 3, "_speed": 1.5, "_precise": 0.1, "_label": "Lv. ", "_mood": "Crying",
                  "_v2": [1, 2], "_v3": [1, 2, 3], "_v4": [1, 2, 3, 4], "_turn": [0, 90, 0], "_tint": "#FF000080",
                  "_prices": [5, 10], "_names": ["a", "b"], "_levels": [ { "index": 2, "_title": "two" } ],
                  "_object": "@Target/Inner", "_transform": "@Target", "_spinner": "@Target:SampleSpinner",
                  "_template": "template:Crate", "_mask": ["Default", "UI"], "publicNumber": 9 } ] }
            ] }
            """);
        using var host = folder.Start();
        host.LoadScene("All");
        var k = EngineObject.FindFirstObjectOfType<AuthoredKinds>()!;
        Assert.True(k.Flag);
        Assert.Equal(3, k.Count);
        Assert.Equal(1.5f, k.Speed);
        // Compared as a double without tolerance: a value read through a float would be
        // 0.100000001 and fail.
        Assert.Equal(0.1, k.Precise);
        Assert.Equal("Lv. ", k.Label);
        Assert.Equal(AuthoredKinds.Mood.Crying, k.CurrentMood);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.V4);
        // The angle between the two is compared, not the components, since rounding differs and a
        // quaternion and its negative are the same rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), k.Turn) < 0.01f);
        // The colour text ends with alpha: hex 80 is 128, so alpha is 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.Tint);
        Assert.Equal([5, 10], k.Prices);
        Assert.Equal(["a", "b"], k.Names);
        // LevelEntry keeps _title private; the Authored attribute is what lets the file set it.
        Assert.Equal("two", k.Levels[0].Title);
        Assert.Equal("Target/Inner", k.Object!.Path);
        Assert.Equal("Target", k.TransformRef!.Name);
        // The Crate template has a SampleSpinner too, so the search has to return the one on
        // Target and not the template's.
        Assert.Same(EngineObject.FindFirstObjectOfType<SampleSpinner>(), k.Spinner);
        Assert.True(k.Template!.IsTemplate);
        // The names become bits by layer number: Default is 0 and UI is 5, which gives 1 + 32 =
        // 33.
        Assert.Equal((1 << 0) | (1 << 5), k.Mask.Value);
        Assert.Equal(9, k.publicNumber);
        Assert.Equal(Layers.UI, k.GameObject.Layer);
        Assert.Equal("Player", k.Tag);
    }

    /// <summary>
    /// 1e39 lies beyond the largest float, about 3.4e38, and would turn into infinity if simply
    /// converted. The text "5" is tried for the mood because .NET's enum parsing accepts numbers as
    /// text, while here just the names may pass.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchThing" }""", "object 'O', component 'NoSuchThing': unknown component type 'NoSuchThing'")]
    [InlineData("""{ "type": "AuthoredKinds", "_nope": 1 }""", "component 'AuthoredKinds', field '_nope': unknown field")]
    [InlineData("""{ "type": "AuthoredKinds", "_notAuthored": 1 }""", "field '_notAuthored': unknown field (or not authorable)")]
    [InlineData("""{ "type": "AuthoredKinds", "_count": "three" }""", "field '_count': expected a whole number, got text \"three\"")]
    [InlineData("""{ "type": "AuthoredKinds", "_count": 1.5 }""", "field '_count': expected a whole number, got number 1.5")]
    [InlineData("""{ "type": "AuthoredKinds", "_v3": [1, 2] }""", "field '_v3': expected an array of 3 numbers")]
    [InlineData("""{ "type": "AuthoredKinds", "_mood": "Angry" }""", "field '_mood': expected one of Sleeping, Crying, Happy")]
    [InlineData("""{ "type": "AuthoredKinds", "_prices": [1, "x"] }""", "field '_prices[1]': expected a whole number")]
    [InlineData("""{ "type": "AuthoredKinds", "_object": "@Missing/Path" }""", "field '_object': unresolved reference '@Missing/Path'")]
    [InlineData("""{ "type": "AuthoredKinds", "_spinner": "@O" }""", "field '_spinner': unresolved reference '@O': 'O' has no SampleSpinner")]
    [InlineData("""{ "type": "AuthoredKinds", "_template": "template:Ghost" }""", "field '_template': template 'Ghost' cannot be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_tint": "red" }""", "field '_tint': expected a colour")]
    [InlineData("""{ "type": "AuthoredKinds", "_speed": 1e39 }""", "field '_speed': the number 1e39 is too large to be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_speed": -1e39 }""", "field '_speed': the number -1e39 is too large to be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_v3": [0, 1e39, 0] }""", "field '_v3': the numbers [0, 1e39, 0] are too large to be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_tint": [1, 1, 1e40] }""", "field '_tint': the numbers [1, 1, 1e40] are too large to be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_mood": 7 }""", "field '_mood': expected one of Sleeping, Crying, Happy, got number 7")]
    [InlineData("""{ "type": "AuthoredKinds", "_mood": -1 }""", "field '_mood': expected one of Sleeping, Crying, Happy, got number -1")]
    [InlineData("""{ "type": "AuthoredKinds", "_mood": "5" }""", "field '_mood': expected one of Sleeping, Crying, Happy")]
    [InlineData("""{ "type": "AuthoredKinds", "_template": "template:/etc/hostname" }""", "field '_template': template '/etc/hostname' cannot be used")]
    [InlineData("""{ "type": "AuthoredKinds", "_template": "template:../scenes/Fine" }""", "field '_template': template '../scenes/Fine' cannot be used")]
    public void Each_authoring_error_is_named_and_nothing_of_the_scene_is_left(string component, string expected)
    {
        // With two dollar signs a value is inserted by double braces, so the single braces stay
        // plain JSON. The valid object Fine comes first, to show that a good object is not left
        // behind when a later one fails.
        using var folder = new SceneFolder().Scene("Bad", $$"""
            { "objects": [ { "name": "Fine", "components": [ { "type": "SampleSpinner" } ] },
                           { "name": "O", "components": [ {{component}} ] } ] }
            """);
        using var host = folder.Start();
        // This gives the failing load something to preserve: the checks below expect this scene
        // and its object still in place.
        host.LoadScene("Empty", scene => _ = new GameObject("Before"));

        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));

        // The expected texts are fragments, so they are searched for inside a problem, while the
        // file name must stand at its start.
        Assert.Contains(error.Problems, p => p.StartsWith("Bad.scene.json: ", StringComparison.Ordinal) && p.Contains(expected));
        Assert.Equal("Empty", host.ActiveScene.Name);
        Assert.Equal(["Before"], host.ActiveScene.RootObjects.Select(o => o.Name));
        // Inactive objects are included, so a spinner from Fine that was merely switched off would
        // still be found.
        Assert.Empty(EngineObject.FindObjectsOfType<SampleSpinner>(includeInactive: true));
    }

    [Fact]
    public void All_problems_are_listed_at_once_and_file_level_faults_are_reported()
    {
        using var folder = new SceneFolder()
            .Scene("Two", """{ "objects": [ { "name": "A", "colour": 1, "components": [ { "type": "X" }, { "type": "Y" } ] } ] }""")
            .Scene("Broken", """{ "objects": [ """)
            .Template("Self", """{ "name": "Self", "children": [ { "template": "Self" } ] }""")
            .Scene("Loop", """{ "objects": [ { "template": "Self" } ] }""");
        // The host starts although Broken cannot be parsed: the contents of a scene file are
        // judged when that scene is loaded.
        using var host = folder.Start();
        // The three are the unknown key "colour" and the unknown types X and Y; stopping at the
        // first would give one.
        Assert.Equal(3, Assert.Throws<SceneLoadException>(() => host.LoadScene("Two")).Problems.Count);
        // Text that does not parse yields no objects to check, so a single problem is expected.
        Assert.Contains("not valid JSON", Assert.Single(Assert.Throws<SceneLoadException>(() => host.LoadScene("Broken")).Problems));
        // Self names itself as a child, so building it without a check for cycles would not end.
        Assert.Contains(Assert.Throws<SceneLoadException>(() => host.LoadScene("Loop")).Problems, p => p.Contains("contains itself"));
    }

    /// <summary>
    /// The absolute path is tried as well as "../" because Path.Combine drops the folder in front
    /// of a rooted path.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "O", "position": [1e39, 0, 0] }""", "object 'O', field 'position': the numbers [1e39, 0, 0] are too large to be used")]
    [InlineData("""{ "name": "O", "scale": 1e39 }""", "object 'O', field 'scale': the number 1e39 is too large to be used")]
    [InlineData("""{ "name": "O", "rotation": [0, 1e39, 0] }""", "object 'O', field 'rotation': the numbers [0, 1e39, 0] are too large to be used")]
    [InlineData("""{ "template": "/etc/passwd" }""", "leaves the templates folder")]
    [InlineData("""{ "template": "../scenes/Fine" }""", "leaves the templates folder")]
    [InlineData("""{ "name": "O", "name": "P" }""", "not valid JSON (Duplicate property 'name'")]
    public void Transforms_out_of_range_duplicate_keys_and_templates_outside_the_folder_are_refused(string node, string expected)
    {
        using var folder = new SceneFolder().Scene("Bad", $$"""{ "objects": [ {{node}} ] }""").Scene("Fine", """{ "objects": [] }""");
        using var host = folder.Start();
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));
        Assert.Contains(error.Problems, p => p.Contains(expected));
    }

    [Fact]
    public void Objects_twice_is_refused_instead_of_the_last_one_winning()
    {
        // Were the last key to win, the empty second array would replace the first and the scene
        // would load without Kept and without an error.
        using var folder = new SceneFolder().Scene("Twice", """{ "objects": [ { "name": "Kept" } ], "objects": [] }""");
        using var host = folder.Start();
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Twice"));
        Assert.Contains("Duplicate property 'objects'", Assert.Single(error.Problems));
    }

    [Fact]
    public void Invalid_utf8_inside_a_text_is_refused_with_its_byte_and_a_byte_order_mark_is_fine()
    {
        using var folder = new SceneFolder();
        // C3 opens a two-byte character, but 28 is an open bracket and cannot continue it. The
        // text before it is 29 bytes long, so counted from 0 the fault is at byte 29, as the
        // message says. The file is put together from bytes because a string would be written as
        // valid UTF-8.
        var bad = "{ \"objects\": [ { \"name\": \"Caf"u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).Concat("\" } ] }"u8.ToArray()).ToArray();
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes", "Bytes.scene.json"), bad);
        // EF BB BF is the UTF-8 byte order mark, which must be skipped before the JSON is parsed.
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes", "Bom.scene.json"), [0xEF, 0xBB, 0xBF, .. "{ \"objects\": [ { \"name\": \"Caf\u00e9\" } ] }"u8.ToArray()]);
        using var host = folder.Start();
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bytes"));
        Assert.Equal("Bytes.scene.json: not valid UTF-8 (a broken byte sequence at byte 29)", Assert.Single(error.Problems));
        host.LoadScene("Bom");
        Assert.Equal("Caf\u00e9", Assert.Single(host.ActiveScene.RootObjects).Name);
    }

    /// <summary>
    /// The lists are, in turn, empty, cut off, an object instead of an array, an array with a
    /// number in it, and one naming a scene that does not exist.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[ \"Fine\", ")]
    [InlineData("{ \"scenes\": [\"Fine\"] }")]
    [InlineData("[ \"Fine\", 3 ]")]
    [InlineData("[ \"Fine\", \"Nowhere\" ]")]
    public void A_broken_build_list_refuses_the_run_with_its_file_named(string buildList)
    {
        // Fine exists and is valid, so the fault can lie nowhere but in the list.
        using var folder = new SceneFolder().Scene("Fine", """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(folder.Root, "scenes", "build.json"), buildList);
        // The error comes from starting the host, before any scene is asked for.
        var error = Assert.Throws<SceneLoadException>(() => folder.Start());
        Assert.Contains("build.json: ", Assert.Single(error.Problems));
    }

    [Fact]
    public void Validators_can_refuse_a_scene()
    {
        using var folder = new SceneFolder().Scene("V", """{ "objects": [ { "name": "O", "components": [ { "type": "AuthoredKinds", "_label": "forbidden" } ] } ] }""");
        using var host = folder.Start();
        // The pass is added after the start and before the load, because it takes part in the
        // loads that follow.
        host.Runtime.Components.AddPass(new RefuseLabel("forbidden"));
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("V"));
        Assert.Equal("V.scene.json: object 'O', component 'AuthoredKinds', field '_label': refused", Assert.Single(error.Problems));
    }

    // Files written while every engine type sat in the one "Engine" namespace name them so; the types now sit in their folders' namespaces.
    [Theory]
    [InlineData("BoxCollider")]
    [InlineData("Engine.Physics.BoxCollider")]
    [InlineData("Engine.BoxCollider")]
    public void An_engine_component_is_found_by_its_simple_full_or_former_full_name(string typeName)
    {
        // The type name is used twice, as the component's type and in the override key, so both
        // lookups must accept all three forms. Nothing stands before the colon in ":BoxCollider",
        // which picks the template's root object.
        using var folder = new SceneFolder()
            .Template("Crate", $$"""{ "name": "Crate", "components": [ { "type": "{{typeName}}", "size": [1, 2, 3] } ] }""")
            .Scene("N", $$"""
                { "objects": [ { "template": "Crate", "name": "C", "overrides": { ":{{typeName}}": { "center": [0, 1, 0] } } } ] }
                """);
        using var host = folder.Start();
        host.LoadScene("N");
        var box = EngineObject.FindFirstObjectOfType<BoxCollider>()!;
        // The size comes from the template and the centre from the override, so overriding one
        // field must leave the others as they were.
        Assert.Equal(new Vector3(1, 2, 3), box.size);
        Assert.Equal(new Vector3(0, 1, 0), box.center);
    }

    [Fact]
    public void A_component_type_is_known_only_once_its_module_registers_it()
    {
        using var folder = new SceneFolder().Scene("K", """{ "objects": [ { "name": "O", "components": [ { "type": "AuthoredKinds" } ] } ] }""");
        // The host is built by hand so that nothing registers the module that holds AuthoredKinds.
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, AssetsDirectory = folder.Root, Seed = 1 });
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("K"));
        Assert.Equal("K.scene.json: object 'O', component 'AuthoredKinds': unknown component type 'AuthoredKinds'", Assert.Single(error.Problems));

        // Registering on the running host is enough: the same scene now loads, so the earlier
        // failure must not be remembered.
        TestModule.Register(host.Runtime.Components);
        host.LoadScene("K");
        Assert.NotNull(EngineObject.FindFirstObjectOfType<AuthoredKinds>());
    }

    /// <summary>
    /// Refuses a scene in which an AuthoredKinds carries the given label. Run does not throw; it
    /// adds to the report, and the load then fails with what was reported.
    /// </summary>
    private sealed class RefuseLabel(string label) : IScenePass
    {
        public void Run(SceneBuildReport report)
        {
            foreach (var c in report.Components)
            {
                // Object, component and field are handed over separately, and the loader joins
                // them into the problem text with the file name in front.
                if (c is AuthoredKinds k && k.Label == label) report.Report(k.GameObject, nameof(AuthoredKinds), "_label", "refused");
            }
        }
    }
}
