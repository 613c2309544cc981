/*
 * Seeds a store through raw SQL, so that it can hold numbers the game would not save, then runs
 * the game on it headless. Each entry of the case table joins the seeding, the command line, the
 * expected exit code 0, the expected message texts and a check made on the store or the messages.
 * The theory receives just an entry's name and looks the rest up in the table.
 */
namespace Nursery.Tests.Faults;

/// <summary>
/// The game run as a child process on stores holding numbers it never writes (beyond 32 bits, past the
/// last step, more than a slot's price): each is read as the nearest sound value, said once, and play
/// goes on.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutOfRangeStoreTests
{
    /// <summary>
    /// The messages repeat the game's own limits (13 steps, 100 for the stack, a price of 40), so a
    /// change to one of those must be made here too. 1099511627776 is 2^40, whose low 32 bits are
    /// all zero: a plain cast to int would give 0, not 2147483647. 1e20 is the odd one out, as it
    /// does not parse as an int and falls back to the defaults instead of a limit. Names must
    /// differ, because a repeated one silently replaces the earlier case.
    /// </summary>
    private static readonly Dictionary<string, FaultCase> s_cases = new()
    {
        ["CoinsCount beyond 32 bits"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 1099511627776), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'CoinsCount': the stored 1099511627776 is outside 0..2147483647; it reads as 2147483647"],
            f =>
            {
                // Read as the largest balance; coins picked up at the top leave it there, never wrapping negative.
                Assert.InRange(f.StoredInt("CoinsCount"), int.MaxValue - 100_000, int.MaxValue);
                // A sound row beside the bad one must survive the run, or correcting the balance
                // has cost other saved data.
                Assert.Equal("me", f.StoredText("Keep"));
                Assert.Empty(f.SetAside());
            }),
        ["ProgressionStep negative"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, -5), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'ProgressionStep': the stored -5 is outside 1..13; it reads as 1", "Progression step "],
            f => FaultCase.OneWarning(f, "ProgressionStep")),
        ["ProgressionStep at the 64-bit limit"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, 9223372036854775807), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'ProgressionStep': the stored 9223372036854775807 is outside 1..13; it reads as 13", "Progression step 13 of 13."],
            f => FaultCase.OneWarning(f, "ProgressionStep")),
        ["ProgressionStep past the last step"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('ProgressionStep', 0, 14), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'ProgressionStep': the stored 14 is outside 1..13; it reads as 13", "Progression step 13 of 13."],
            f => FaultCase.OneWarning(f, "ProgressionStep")),
        ["CoinsCount at the 64-bit low end"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, -9223372036854775808), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'CoinsCount': the stored -9223372036854775808 is outside 0..2147483647; it reads as 0"],
            f =>
            {
                FaultCase.OneWarning(f, "CoinsCount");
                // A range and not exactly 0, since coins picked up during the run can be saved on
                // top of the corrected balance.
                Assert.InRange(f.StoredInt("CoinsCount"), 0, int.MaxValue);
            }),
        ["a slot's payment of 1e20"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('GroundSlot_Ava', 2, '_payedPrice!1e20;'), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'GroundSlot_Ava': Can't parse int from value: '1e20'; it reads as the defaults"],
            f => FaultCase.OneWarning(f, "GroundSlot_Ava")),
        ["a slot's payment beyond its price"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('GroundSlot_Ava', 2, '_payedPrice!99999999;'), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'GroundSlot_Ava': ground slot 'SlotAva' had 99999999 stored as paid for a price of 40; it counts 40"],
            f => FaultCase.OneWarning(f, "GroundSlot_Ava")),
        ["MaxStackCount beyond what a carer holds"] = new FaultCase(
            f => f.Seed("INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('MaxStackCount', 0, 5000000000), ('Keep', 2, 'me');"),
            f => FaultCase.Headless(f), 0, ["'MaxStackCount': the stored 5000000000 is outside 0..100; it reads as 100"],
            f => Assert.Equal("me", f.StoredText("Keep"))),
    };

    /// <summary>
    /// Hands out names, not the cases: xUnit can serialize strings and so list each case by itself,
    /// which it cannot do with delegates.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// Nothing here depends on file permissions, so a plain theory does and no non-root user is
    /// needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Numbers_out_of_range_are_read_as_the_nearest_sound_value(string name) => s_cases[name].Run();
}
