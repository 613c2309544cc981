/*
 * Pins down the text format in which stored components are kept in the preference store, and what
 * loading does with good, partial and broken entries. A test usually creates a component through
 * the Stored helper inside a scene load, sets its fields, saves and compares the exact text, or
 * plants a text and loads it. Others cover the timing of load and save events, the shared default
 * key and the static dirty flag. Expected texts are literal, so a change to the format that makes
 * saved data unreadable fails here.
 */
using System.Numerics;
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

public sealed class SerializerTests
{
    /// <summary>
    /// Runs the setup before adding the SerializationLifecycleEventsCaller, because that component
    /// triggers the load on creation and the key must be known by then.
    /// </summary>
    private static T Stored<T>(string name, Action<T> setUp) where T : Component, new()
    {
        var go = new GameObject(name);
        setUp(go.AddComponent<T>());
        go.AddComponent<SerializationLifecycleEventsCaller>();
        return go.GetComponent<T>()!;
    }

    [Fact]
    public void Entries_are_name_bang_value_semicolon_pairs_in_field_order()
    {
        using var host = TestEngine.Start();
        // German settings would write 4,99; the expected 4.9900000 shows that stored numbers do
        // not follow the device format.
        using var _ = new CultureScope("de-DE");
        StoredSlot slot = null!;
        StoredProvider provider = null!;
        StoredSpending spending = null!;
        host.LoadScene("T", _ =>
        {
            slot = Stored<StoredSlot>("Slot", s => s.UseKey("Slot1"));
            provider = Stored<StoredProvider>("Provider", p => p.UseKey("Ads"));
            spending = Stored<StoredSpending>("Spending", p => p.UseKey("Iap"));
        });
        slot.PayedPrice = 150;
        provider.Set(3, 1, 1);
        spending.Spent = 4.99f;
        slot.Save(false);
        provider.Save(false);
        spending.Save(false);
        Assert.Equal("_payedPrice!150;", PreferenceStore.GetString("Slot1"));
        Assert.Equal("_totalFSImpression!3;_totalRVImpression!1;_totalRVCompleted!1;", PreferenceStore.GetString("Ads"));
        Assert.Equal("_totalIAPSpent!4.9900000;", PreferenceStore.GetString("Iap"));
    }

    [Fact]
    public void Every_kind_of_field_goes_out_and_comes_back()
    {
        using var host = TestEngine.Start();
        using var _ = new CultureScope("de-DE");
        StoredKinds source = null!;
        host.LoadScene("T", _ => source = Stored<StoredKinds>("K", k => k.UseKey("Kinds")));
        source.text = "hello";
        source.flag = true;
        source.count = -3;
        source.ratio = 0.1f;
        source.place = new Vector3(1, 2.5f, -3);
        source.names = ["a", null, "b"];
        source.prices = [5, 10];
        source.Save(false);
        // Collection elements are joined with '#', and a null element is written as Nil so that it
        // can be told from an empty one. The field notStored is left out of the text.
        Assert.Equal("text!hello;flag!True;count!-3;ratio!0.1000000;place!(1.0000000, 2.5000000, -3.0000000);names!a#Nil#b;prices!5#10;",
            PreferenceStore.GetString("Kinds"));

        StoredKinds copy = null!;
        // A new component under the same key loads on creation, so the values compared below come
        // from the entry and not from the source object.
        host.LoadScene("T2", _ => copy = Stored<StoredKinds>("K", k => k.UseKey("Kinds")));
        Assert.True(copy.IsLoaded);
        Assert.Equal(("hello", true, -3, 0.1f, new Vector3(1, 2.5f, -3), 5), (copy.text, copy.flag, copy.count, copy.ratio, copy.place, copy.notStored));
        Assert.Equal(["a", null, "b"], copy.names);
        Assert.Equal([5, 10], copy.prices);
    }

    /// <summary>
    /// Nil reads as null, and nothing after the '!' as an empty text. For "a!b" only the part up to
    /// the second '!' is kept. An absent name leaves the initial "start", and an unknown name is
    /// skipped without an error.
    /// </summary>
    [Theory]
    [InlineData("text!Nil;", null)]
    [InlineData("text!;", "")]
    [InlineData("text!a!b;", "a")]
    [InlineData("", "start")]
    [InlineData("count!4;", "start")]
    [InlineData("text!x;unknown!1;", "x")]
    public void Loading_assigns_the_names_the_entry_holds_and_keeps_the_rest(string entry, string? expectedText)
    {
        using var host = TestEngine.Start();
        PreferenceStore.SetString("Kinds", entry);
        StoredKinds k = null!;
        host.LoadScene("T", _ => k = Stored<StoredKinds>("K", s => s.UseKey("Kinds")));
        Assert.True(k.IsLoaded);
        Assert.Equal(expectedText, k.text);
    }

    [Fact]
    public void Empty_texts_and_empty_collections_are_stored_as_nothing_and_restored_empty()
    {
        using var host = TestEngine.Start();
        StoredKinds k = null!;
        host.LoadScene("T", _ => k = Stored<StoredKinds>("K", s => s.UseKey("Kinds")));
        k.text = "";
        k.names = ["a", "", "b"];
        k.prices = [];
        k.Save(false);
        // The empty middle element leaves only two adjacent '#' signs. Loading drops empty pieces,
        // so three names come back as two, unlike a null element, which survives as Nil.
        Assert.Equal("text!;flag!False;count!0;ratio!0.0000000;place!(0.0000000, 0.0000000, 0.0000000);names!a##b;prices!;", PreferenceStore.GetString("Kinds"));
        // Changed after saving, so the load has to replace the names and empty the prices;
        // untouched fields would prove nothing.
        k.names = [];
        k.prices = [1];
        k.Load();
        Assert.Equal("", k.text);
        Assert.Equal(["a", "b"], k.names);
        Assert.Empty(k.prices);
    }

    [Fact]
    public void Floats_keep_seven_significant_digits_on_the_way_back()
    {
        using var host = TestEngine.Start();
        StoredSpending s = null!;
        host.LoadScene("T", _ => s = Stored<StoredSpending>("S", c => c.UseKey("Iap")));
        // The value is first cut to seven significant digits and then written with seven decimals:
        // 1234.5678 becomes 1234.568, stored as 1234.5680000. The lost digit does not come back on
        // loading.
        foreach (var (value, text, back) in new[] { (0.1f, "0.1000000", 0.1f), (1234.5678f, "1234.5680000", 1234.568f) })
        {
            s.Spent = value;
            s.Save(false);
            Assert.Equal("_totalIAPSpent!" + text + ";", PreferenceStore.GetString("Iap"));
            // Overwrites the value so that a load that does nothing cannot pass.
            s.Spent = -1;
            s.Load();
            Assert.Equal(back, s.Spent);
        }
    }

    [Fact]
    public void Two_components_left_at_the_default_key_share_one_entry_and_the_later_save_wins()
    {
        using var host = TestEngine.Start();
        StoredSlot a = null!, b = null!;
        host.LoadScene("T", _ =>
        {
            // The empty setup leaves the key unset, so both components write to the "Undefined"
            // entry and the price of 1 is lost to the 2.
            a = Stored<StoredSlot>("A", _ => { });
            b = Stored<StoredSlot>("B", _ => { });
        });
        Assert.Equal("Undefined", a.SerializationSettings.Key);
        a.PayedPrice = 1;
        b.PayedPrice = 2;
        a.Save(false);
        b.Save(false);
        Assert.Equal("_payedPrice!2;", PreferenceStore.GetString("Undefined"));
    }

    [Fact]
    public void Load_and_save_events_wait_for_the_first_frame_then_come_at_once()
    {
        using var host = TestEngine.Start();
        PreferenceStore.SetString("Slot1", "_payedPrice!150;");
        StoredSlot slot = null!;
        host.LoadScene("T", _ => slot = Stored<StoredSlot>("Slot", s => s.UseKey("Slot1")));
        // The value is in place as soon as the scene has loaded, while both events are held until
        // the first frame, so code that relies on the events hears of it later than code that
        // reads IsLoaded.
        Assert.Equal(150, slot.PayedPrice);
        Assert.True(slot.IsLoaded);
        slot.Save(false);
        Assert.Equal((0, 0), (slot.LoadEvents, slot.SaveEvents));
        host.Step();
        Assert.Equal((1, 1), (slot.LoadEvents, slot.SaveEvents));
        host.Step(3);
        slot.Load();
        slot.Save(true);
        // No step lies between these calls and the check: once the first frame has passed, events
        // are raised inside Load and Save.
        Assert.Equal((2, 2), (slot.LoadEvents, slot.SaveEvents));
    }

    [Fact]
    public void A_component_that_does_not_load_on_creation_keeps_its_values_until_asked()
    {
        using var host = TestEngine.Start();
        PreferenceStore.SetString("Slot1", "_payedPrice!150;");
        StoredSlot slot = null!;
        host.LoadScene("T", _ => slot = Stored<StoredSlot>("Slot", s => s.UseKey("Slot1", loadOnAwake: false)));
        host.Step();
        Assert.Equal((0, false, 0), (slot.PayedPrice, slot.IsLoaded, slot.LoadEvents));
        slot.Load();
        Assert.Equal((150, true, 1), (slot.PayedPrice, slot.IsLoaded, slot.LoadEvents));
    }

    /// <summary>
    /// Two kinds of failure differ in what they leave behind. A bad value is found while fields are
    /// assigned in order, so in the first row text and flag are set, count fails and ratio stays 0.
    /// A missing '!' or a repeated name is found before any assignment, so text keeps "start".
    /// </summary>
    [Theory]
    [InlineData("text!x;flag!True;count!abc;ratio!2;", "Can't parse int from value: 'abc'", "x", true)]
    [InlineData("text!x;flag!maybe;", "Can't parse bool from value: 'maybe'", "x", false)]
    [InlineData("text!x;flag!True;oops;", "Stored entry 'Kinds' holds 'oops' without '!' between name and value.", "start", false)]
    [InlineData("text!x;flag!True;text!y;", "Stored entry 'Kinds' holds the name 'text' twice.", "start", false)]
    public void A_failing_entry_ends_the_load_and_assigns_nothing_after_the_failure(string entry, string message, string expectedText, bool expectedFlag)
    {
        using var host = TestEngine.Start();
        StoredKinds k = null!;
        // Loading on creation is off and the entry is planted afterwards, so the exception comes
        // from the explicit Load call that the assertion wraps.
        host.LoadScene("T", _ => k = Stored<StoredKinds>("K", s => s.UseKey("Kinds", loadOnAwake: false)));
        PreferenceStore.SetString("Kinds", entry);
        var ex = Assert.Throws<FormatException>(k.Load);
        Assert.Equal(message, ex.Message);
        Assert.Equal((expectedText, expectedFlag, 0f), (k.text, k.flag, k.ratio));
        Assert.False(k.IsLoaded);
    }

    [Fact]
    public void An_unparsable_stored_float_logs_reads_zero_and_the_load_goes_on()
    {
        using var host = TestEngine.Start();
        StoredKinds k = null!;
        host.LoadScene("T", _ => k = Stored<StoredKinds>("K", s => s.UseKey("Kinds")));
        // A value other than zero beforehand shows that the failed parse really assigns 0. Unlike
        // a bad int or bool, a bad float is only logged, and count after it is still read as 7.
        k.ratio = 9;
        PreferenceStore.SetString("Kinds", "ratio!abc;count!7;");
        using var log = Log.Capture();
        k.Load();
        Assert.Equal("Can't parse float from value: 'abc'", Assert.Single(log.Errors).Message);
        Assert.Equal((0f, 7, true), (k.ratio, k.count, k.IsLoaded));
    }

    /// <summary>
    /// Both characters are part of the format: ';' ends a pair and '!' divides name from value.
    /// Written as it is, "a;b" would read back as "a" followed by a broken pair.
    /// </summary>
    [Theory]
    [InlineData("a;b", ';')]
    [InlineData("wow!", '!')]
    public void A_text_the_entry_cannot_hold_is_refused_and_the_previous_entry_stays(string text, char separator)
    {
        using var host = TestEngine.Start();
        StoredKinds k = null!;
        host.LoadScene("T", _ => k = Stored<StoredKinds>("K", s => s.UseKey("Kinds")));
        k.Save(false);
        // Kept from a valid save, to show that the refused one wrote nothing, not even the fields
        // whose values were fine.
        var before = PreferenceStore.GetString("Kinds");
        k.text = text;
        var ex = Assert.Throws<ArgumentException>(() => k.Save(false));
        Assert.Equal($"Stored entry 'Kinds': the value of 'text' holds '{separator}', which stored entries cannot hold; the entry was left as it was.", ex.Message);
        Assert.Equal(before, PreferenceStore.GetString("Kinds"));
    }

    [Fact]
    public void Only_a_save_that_asks_for_it_marks_the_store_dirty_until_forced()
    {
        using var host = TestEngine.Start();
        StoredSlot slot = null!;
        host.LoadScene("T", _ => slot = Stored<StoredSlot>("Slot", s => s.UseKey("Slot1")));
        // The flag is static and may still be set by earlier work, so it is cleared before
        // measuring.
        Serializer.isDirty = false;
        slot.Save(false);
        Assert.False(Serializer.isDirty);
        slot.Save(true);
        Assert.True(Serializer.isDirty);
        // Clears the flag as well, so saves requested before it do not count as pending
        // afterwards.
        Serializer.ForceSave();
        Assert.False(Serializer.isDirty);
    }
}
