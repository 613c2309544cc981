/*
 * Checks the validation that runs over stored components when a scene is loaded from asset files.
 * Each test writes templates or scenes as JSON into an AssetFolder, starts a host on it and loads
 * the scene. Three scenes each contain one mistake and must fail with a SceneLoadException whose
 * single problem names file, object and component; the last is valid and must load its values from
 * the store.
 */
using Engine;

namespace KiruGames.Tests.Serialization;

public sealed class StoredComponentSceneValidatorTests
{
    /// <summary>
    /// Carries no key of its own, so scenes that use it have to supply one through overrides.
    /// </summary>
    private const string Slot = """
        { "name": "Slot", "components": [ { "type": "StoredSlot" }, { "type": "SerializationLifecycleEventsCaller" } ] }
        """;

    [Fact]
    public void Two_stored_components_with_one_key_stop_the_scene_naming_file_object_and_field()
    {
        // A and B share SlotA while C has its own key. The duplicate is reported once, on the
        // later object, and the message points back to the first holder, so C must add no problem.
        using var folder = new AssetFolder().Template("Slot", Slot).Scene("Shop", """
            { "objects": [
              { "name": "Slots", "children": [
                { "name": "A", "template": "Slot", "overrides": { ":StoredSlot": { "_serializationSettings": { "_key": "SlotA" } } } },
                { "name": "B", "template": "Slot", "overrides": { ":StoredSlot": { "_serializationSettings": { "_key": "SlotA" } } } },
                { "name": "C", "template": "Slot", "overrides": { ":StoredSlot": { "_serializationSettings": { "_key": "SlotC", "_loadOnAwake": false } } } }
              ] }
            ] }
            """);
        using var host = folder.Start();
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadScene("Shop"));
        // The object is given by its full path, as Slots/B, which keeps it findable when names
        // repeat under different parents.
        Assert.Equal(
            "Shop.scene.json: object 'Slots/B', component 'StoredSlot', field '_serializationSettings._key': duplicate key of a stored component: 'SlotA' is already the key of StoredSlot on 'Slots/A'; give each stored component its own key",
            Assert.Single(ex.Problems));
    }

    [Fact]
    public void A_stored_component_without_its_lifecycle_forwarder_stops_the_scene()
    {
        // The slot has a valid key, so the missing forwarder is the only thing left to report.
        // Without it nothing would pass the creation event on, and the slot would silently keep
        // its defaults.
        using var folder = new AssetFolder().Scene("Lonely", """
            { "objects": [ { "name": "Slot", "components": [ { "type": "StoredSlot", "_serializationSettings": { "_key": "S" } } ] } ] }
            """);
        using var host = folder.Start();
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadScene("Lonely"));
        Assert.Equal(
            "Lonely.scene.json: object 'Slot', component 'StoredSlot': stored component without a SerializationLifecycleEventsCaller on its object; it would never load its entry",
            Assert.Single(ex.Problems));
    }

    [Fact]
    public void A_stored_component_whose_settings_are_authored_away_stops_the_scene()
    {
        // The explicit null replaces the settings the component would otherwise have, and the
        // forwarder is present, so this cannot be confused with the previous case.
        using var folder = new AssetFolder().Scene("NoSettings", """
            { "objects": [ { "name": "Slot", "components": [ { "type": "StoredSlot", "_serializationSettings": null }, { "type": "SerializationLifecycleEventsCaller" } ] } ] }
            """);
        using var host = folder.Start();
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadScene("NoSettings"));
        Assert.Equal("NoSettings.scene.json: object 'Slot', component 'StoredSlot', field '_serializationSettings': a stored component needs its serialization settings (its key)",
            Assert.Single(ex.Problems));
    }

    [Fact]
    public void Stored_components_with_their_own_keys_load_from_the_store_on_creation()
    {
        using var folder = new AssetFolder().Template("Slot", Slot).Scene("Shop", """
            { "objects": [
              { "name": "A", "template": "Slot", "overrides": { ":StoredSlot": { "_serializationSettings": { "_key": "SlotA" } } } },
              { "name": "B", "template": "Slot", "overrides": { ":StoredSlot": { "_serializationSettings": { "_key": "SlotB" } } } }
            ] }
            """);
        using var host = folder.Start();
        // Must be stored before the scene loads, because the slots read their entries on creation.
        // SlotA is left without an entry, which is no error: A keeps its default of 0 while B gets
        // 40.
        PreferenceStore.SetString("SlotB", "_payedPrice!40;");
        host.LoadScene("Shop");
        // Both assertions below rely on the slots being returned in the order the scene lists
        // them, A before B.
        var slots = EngineObject.FindObjectsOfType<StoredSlot>();
        Assert.Equal([0, 40], slots.Select(s => s.PayedPrice));
        Assert.Equal(["SlotA", "SlotB"], slots.Select(s => s.SerializationSettings.Key));
    }
}
