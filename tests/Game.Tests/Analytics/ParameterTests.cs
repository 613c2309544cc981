/*
 * Checks the parameter bag through its public calls and its JSON form, then the list of placement
 * codes. Most bag tests fill a bag, turn it into texts with View and compare the whole array, so
 * key order, value type and value are checked together. The storage tests write and read back the
 * same form, including damaged input, which must give either a usable bag or null with a warning.
 */
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The parameter bag, its stored form and the event distribution list.</summary>
public class ParameterTests
{
    /// <summary>
    /// The order is that of ToObjectDictionary, and the type name tells apart values that print
    /// alike, such as the integer 1 and the float 1.
    /// </summary>
    private static string[] View(AnalyticsParameters bag) => bag.ToObjectDictionary().Select(kv => $"{kv.Key}:{kv.Value.GetType().Name}={kv.Value}").ToArray();

    [Fact]
    public void Adds_start_from_the_defaults_overwrites_keep_their_place_and_the_view_lists_ints_floats_bools_texts()
    {
        var bag = new AnalyticsParameters();
        // No key exists yet, so each Add works from the default of its type: N becomes 0 + 3.
        bag.AddInt("N", 3);
        bag.AddString("T", "x");
        bag.AddBool("B", true);
        bag.AddFloat("F", 0.5f);
        bag.SetString("A", "text");
        bag.SetInt("A", 1);
        bag.SetInt("Z", 2);
        // A second SetInt changes A from 1 to 9 but leaves it ahead of Z, which was added in
        // between.
        bag.SetInt("A", 9);
        // A key set as an integer and as a text keeps both; the view holds the text, in the integer's place.
        Assert.Equal(["N:Int32=3", "A:String=text", "Z:Int32=2", "F:Single=0.5", "B:Boolean=True", "T:String=x"], View(bag));
        Assert.Equal(9, bag.GetInt("A"));
        Assert.Equal((0, 0f, false, (string?)null), (bag.GetInt("none"), bag.GetFloat("none"), bag.GetBool("none"), bag.GetString("none")));
    }

    [Fact]
    public void IsEmpty_holds_only_when_every_table_is_empty_and_copying_an_empty_bag_changes_nothing()
    {
        var bag = new AnalyticsParameters();
        Assert.True(bag.IsEmpty());
        // The value is false on purpose: emptiness depends on whether an entry exists, not on what
        // it holds.
        bag.SetBool("B", false);
        Assert.False(bag.IsEmpty());
        bag.Set(new AnalyticsParameters());
        Assert.Equal(["B:Boolean=False"], View(bag));
        var other = new AnalyticsParameters();
        other.SetInt("N", 2);
        other.SetString("S", "b");
        bag.Add(other);
        bag.Add(other);
        // Adding the same bag twice gives N = 0 + 2 + 2 and joins the text twice, while B, which
        // the other bag lacks, stays as it was.
        Assert.Equal(["N:Int32=4", "B:Boolean=False", "S:String=bb"], View(bag));
        bag.Clear();
        Assert.True(bag.IsEmpty());
        // Nothing is asserted here: the test passes if a null callback on an empty bag does not
        // throw.
        bag.IterateOverInts(null);
    }

    [Fact]
    public void The_stored_form_is_the_four_tables_in_order_and_reads_back_with_the_same_entries()
    {
        var bag = new AnalyticsParameters();
        bag.SetInt("LevelsCompleted", 2);
        bag.SetInt("InterstitialCount", 1);
        bag.SetFloat("SessionPlaytime", 12f);
        bag.SetBool("Flag", true);
        bag.SetString("Note", "a!b;c");
        var json = AnalyticsParametersJson.Write(bag);
        Assert.Equal(
            """{"_ints":{"_keys":["LevelsCompleted","InterstitialCount"],"_values":[2,1]},"_floats":{"_keys":["SessionPlaytime"],"_values":[12]},"_bools":{"_keys":["Flag"],"_values":[true]},"_strings":{"_keys":["Note"],"_values":["a\u0021b\u003Bc"]}}""",
            json);
        // The stored form fits a component-state entry: no "!" or ";" of its own.
        Assert.DoesNotContain('!', json);
        Assert.DoesNotContain(';', json);
        var back = PlainRecordJson.Read<AnalyticsParameters>(json);
        Assert.Equal(View(bag), View(back));
    }

    /// <summary>
    /// A key with no matching value is dropped, the later of two equal keys wins, and a table that
    /// is null or missing reads as empty.
    /// </summary>
    [Theory]
    [InlineData("""{"_ints":{"_keys":["A","B"],"_values":[1]}}""", "A:Int32=1")]
    [InlineData("""{"_ints":{"_keys":["A","A"],"_values":[1,2]}}""", "A:Int32=2")]
    [InlineData("""{"_ints":null,"_strings":{"_keys":["S"],"_values":["v"]}}""", "S:String=v")]
    public void Odd_but_readable_stored_forms_read_without_harm(string json, string expected)
        => Assert.Equal([expected], View(PlainRecordJson.Read<AnalyticsParameters>(json)));

    /// <summary>
    /// Three ways to fail: broken syntax, a text where the integer table needs a number, and an
    /// array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"_ints":{"_keys":["A"],"_values":["one"]}}""")]
    [InlineData("[1,2]")]
    public void An_unreadable_stored_form_is_absent_with_a_warning(string json)
    {
        using var log = Log.Capture();
        Assert.Null(AnalyticsParametersJson.ReadOrWarn<AnalyticsParameters>(json, "session data", null));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The stored session data could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Positions before the oldest code read as None, so asking for 3 of 2 codes puts one None in
    /// front. A count of 0 or below joins nothing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, "None", "")]
    [InlineData(new[] { "LvlSrt", "Fs" }, 3, "Fs", "None,LvlSrt,Fs")]
    [InlineData(new[] { "LvlSrt", "Fs" }, 2, "Fs", "LvlSrt,Fs")]
    [InlineData(new[] { "LvlSrt" }, 3, "LvlSrt", "None,None,LvlSrt")]
    [InlineData(new[] { "A", "B", "C" }, -1, "C", "")]
    public void Distribution_positions_outside_the_list_read_None(string[] codes, int count, string last, string joined)
    {
        var info = new EventDistributionInfo();
        foreach (var c in codes) info.AddPlacement(c);
        Assert.Equal(last, info.GetByLastIndex(0));
        Assert.Equal(joined, info.ConcatLastPlacements(count));
        Assert.Equal("None", info.GetPlacement(-1));
        Assert.Equal("None", info.GetPlacement(codes.Length));
        // Removing at a position past the end must change nothing, which the count and the stored
        // form below confirm. The None fillers never enter the stored list.
        info.RemoveAt(17);
        Assert.Equal(codes.Length, info.Count);
        Assert.Equal("""{"_placements":[""" + string.Join(",", codes.Select(c => $"\"{c}\"")) + "]}", PlainRecordJson.Write(info));
    }
}
