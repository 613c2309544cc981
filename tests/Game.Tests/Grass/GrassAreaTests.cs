/*
 * Walks a player over a small garden and checks the mower, the cutting probe and the area manager
 * against the field's cut state. StartGarden builds the scene, optionally with component overrides
 * or stored data, and then does the wiring that the progression does in the main game. The tests
 * move the player through GameHost and read the singletons, the walking speed and CutIDs. Because
 * the scene has no progression of its own, a test that skips the wiring sees the garden just as
 * loading left it.
 */
using Game.Tests.Support;

namespace Game.Tests.Grass;

/// <summary>The mower, the cutting probe and the area manager on a carer walking the garden with the joystick.</summary>
public sealed class GrassAreaTests
{
    /// <summary>
    /// This is also where the player starts, so walking here brings the carer back off the grass.
    /// </summary>
    private static readonly Vector3 Outside = new(0f, 0f, -10f);

    /// <summary>
    /// The overrides are the inside of a JSON object, without its outer braces. With wire set to
    /// false the field is neither enabled nor handed to the mower.
    /// </summary>
    private static EngineHost StartGarden(GameAssets assets, string playerOverrides = "", string? dataDirectory = null, bool wire = true)
    {
        // The leading comma lets the text follow the position in the player's entry, and an empty
        // argument adds nothing, which keeps the JSON valid in both cases.
        var overrides = playerOverrides.Length == 0 ? "" : $", \"overrides\": {{ {playerOverrides} }}";
        assets.Scene("GardenTest", $$"""
        {
          "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 14, -14], "rotation": [45, 0, 0], "components": [{ "type": "Camera" }] },
            { "template": "Player", "name": "Player", "position": [0, 0, -10]{{overrides}} },
            { "name": "Slot", "active": false },
            { "template": "Garden", "name": "Garden", "overrides": { "Grass:GrassSerialization": { "_groundSlot": "@Slot" } } }
          ]
        }
        """);
        var host = assets.Start(dataDirectory);
        host.LoadScene("GardenTest");
        GameHost.Started(host);
        // The field can be missing here, since a stored value of 1 removes it on creation.
        if (wire && EngineObject.FindFirstObjectOfType<GrassComputeScript>() is { } field)
        {
            // What the progression does at step 4.
            field.Enabled = true;
            // The slot starts inactive and an ordinary search would skip it, so inactive objects
            // are included.
            GrassAreaManager.Instance!.Reset(field, EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.Name == "Slot").GameObject,
                GrassAreaManager.Instance.GrassAreaCenter);
            // The mower and the probe each keep their own reference to the field; leaving one out
            // would stop either the detection or the cutting.
            PlayerGrassCutterController.Instance!.SetComputeScript(field);
            TestCutting.Instance!.SetComputeScript(field);
            host.Step(1);
        }
        return host;
    }

    /// <summary>
    /// Counts blades with any recorded cut height; -1 means never cut.
    /// </summary>
    private static int CutCount(GrassComputeScript field) => field.CutIDs.ToArray().Count(c => c != -1f);

    private static float Speed() => GameHost.Player.GetComponent<PlayerMovementController>()!.CurrentMovementSpeed;

    [Fact]
    public void On_the_grass_the_mower_comes_out_at_mowing_speed_stays_out_when_the_carer_stops_and_goes_away_off_the_grass()
    {
        using var assets = new GameAssets();
        using var host = StartGarden(assets);
        var field = GameHost.Find<GrassComputeScript>();
        var cutter = PlayerGrassCutterController.Instance!;
        Assert.False(cutter.IsCutting);
        Assert.True(field.arrowObject!.ActiveSelf);

        // The walk goes from z = -10 to z = 1, so it enters the grass and ends while still on it.
        GameHost.Walk(host, new Vector3(0f, 0f, 1f));
        Assert.True(cutter.IsCutting);
        Assert.Equal(3.5f, Speed());
        Assert.False(field.arrowObject.ActiveSelf);
        var cut = CutCount(field);
        // The exact number depends on the path walked, so only a clear minimum is asked for.
        Assert.True(cut > 50, $"{cut} blades cut");
        // Cut blades keep a stub at the probe's height.
        Assert.All(field.CutIDs.ToArray().Where(c => c != -1f), c => Assert.InRange(c, 0.05f, 0.15f));

        // A second standing still: the mower stays out and cuts nothing more.
        host.Step(60);
        Assert.True(cutter.IsCutting);
        Assert.Equal(3.5f, Speed());
        // An unchanged count shows that the probe cuts no further blades while the carer stands
        // still.
        Assert.Equal(cut, CutCount(field));

        GameHost.Walk(host, Outside);
        Assert.False(cutter.IsCutting);
        Assert.Equal(6.5f, Speed());
        Assert.True(field.arrowObject.ActiveSelf);
    }

    /// <summary>
    /// The first row shrinks the detection radius, so the mower stays away; the second lets it come
    /// out but stops the probe from cutting.
    /// </summary>
    [Theory]
    [InlineData("\":PlayerGrassCutterController\": { \"_detectionRadius\": 0.1 }", false, true)]
    [InlineData("\"Mower/CutProbe:TestCutting\": { \"updateCuts\": false }", true, false)]
    public void A_reach_of_0_1_never_brings_the_mower_out_and_a_probe_switched_off_never_cuts(string playerOverrides, bool mowerComesOut, bool cuts)
    {
        using var assets = new GameAssets();
        using var host = StartGarden(assets, playerOverrides);
        var field = GameHost.Find<GrassComputeScript>();
        var mowerSeen = false;
        var slowed = false;
        foreach (var target in new[] { new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, 2f) })
        {
            // Walks in pieces of 20 frames, at most 600 per target, so that the mower and the
            // speed can be sampled on the way and not just at the end, where the mower may be away
            // again.
            for (var i = 0; i < 600 && Vector3.Distance(GameHost.Player.Transform.Position, target) > 0.5f; i += 20)
            {
                GameHost.WalkTo(host, target, maxFrames: 20);
                mowerSeen |= PlayerGrassCutterController.Instance!.IsCutting;
                slowed |= Speed() < 6.5f;
            }
        }
        Assert.Equal(mowerComesOut, mowerSeen);
        Assert.Equal(mowerComesOut, slowed);
        // With the mower away the probe is away too; with the probe switched off nothing is cut either way.
        Assert.Equal(cuts && mowerComesOut, CutCount(field) > 0);
    }

    [Fact]
    public void A_switched_off_field_is_neither_cut_nor_queried_and_the_area_reports_itself_inactive()
    {
        using var assets = new GameAssets();
        using var host = StartGarden(assets);
        var field = GameHost.Find<GrassComputeScript>();
        Assert.True(GrassAreaManager.Instance!.IsAreaActivated);
        // The whole object is switched off, not just the component, after the field has been wired
        // and was active.
        field.GameObject.SetActive(false);
        host.Step(1);
        Assert.False(GrassAreaManager.Instance.IsAreaActivated);
        GameHost.Walk(host, new Vector3(0f, 0f, 1f));
        Assert.False(PlayerGrassCutterController.Instance!.IsCutting);
        Assert.False(field.IsInitialized);
        // Passes for any stored value but 1, including none: an inactive field must not be
        // recorded as mown.
        Assert.Equal(0, GameHost.Stored("GrassKey_1") == 1 ? 1 : 0);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Only_the_value_1_under_the_area_key_removes_the_grass_on_creation_and_switches_its_slot_on(int stored, bool grassStays)
    {
        using var assets = new GameAssets();
        using var data = new TempFolder();
        // This host only writes the preference and loads no scene; it is disposed before the next
        // one opens the same folder.
        using (var first = assets.Start(data.Path))
        {
            PreferenceStore.SetInt("GrassKey_1", stored);
            PreferenceStore.Save();
        }
        // No wiring here, so the field and the slot show what creation alone did with the stored
        // value.
        using var host = StartGarden(assets, dataDirectory: data.Path, wire: false);
        Assert.Equal(grassStays, EngineObject.FindFirstObjectOfType<GrassComputeScript>() is not null);
        var slot = EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.Name == "Slot").GameObject;
        Assert.Equal(!grassStays, slot.ActiveSelf);
        // Reading the value at load must not rewrite it: a stored 2 stays 2.
        Assert.Equal(stored, PreferenceStore.GetInt("GrassKey_1"));
    }
}
