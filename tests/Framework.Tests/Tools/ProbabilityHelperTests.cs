/*
 * Tests weighted random choice: how a draw maps to a value, how seeded draws spread, and how
 * weights are blended, added, read and set. Most cases build their helper through Weights, and the
 * order of its arguments matters because draws, blending and addition all go by position. Tests
 * that draw at random start an engine first, while the others call the helper directly.
 */
using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

public sealed class ProbabilityHelperTests
{
    private static ProbabilityHelper<string> Weights(params (string Value, float Weight)[] pairs)
    {
        var helper = new ProbabilityHelper<string>();
        foreach (var (value, weight) in pairs) helper.AddProbability(value, weight);
        return helper;
    }

    /// <summary>
    /// The draw runs along the weights in the order they were added: A covers 0 up to but not
    /// including 1, Zero has no width and is passed over, and B covers 1 up to 4. From the total of
    /// 4 upwards nothing is left, so the default comes back.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(0.999f, "A")]
    [InlineData(1f, "B")]
    [InlineData(3.999f, "B")]
    [InlineData(4f, null)]
    [InlineData(9f, null)]
    public void A_draw_walks_the_pairs_subtracting_weights(float draw, string? expected)
    {
        Assert.Equal(expected, Weights(("A", 1), ("Zero", 0), ("B", 3)).GetValueByProbability(draw));
    }

    [Fact]
    public void Seeded_draws_follow_the_weights()
    {
        using var host = TestEngine.Start(seed: 7);
        var helper = Weights(("A", 1), ("Never", 0), ("B", 3));
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        // Never has no entry in the dictionary, so drawing it even once would throw here.
        for (var i = 0; i < 4000; i++) counts[helper.GetRandomValue()!]++;
        Assert.Equal(4000, counts["A"] + counts["B"]);
        // Weights 3 and 1 make the expected ratio 3, and the margin allows for chance over 4000
        // draws.
        Assert.InRange(counts["B"] / (double)counts["A"], 2.6, 3.4);

        GameRandom.InitState(7);
        var first = Enumerable.Range(0, 20).Select(_ => helper.GetRandomValue()).ToArray();
        GameRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => helper.GetRandomValue()));
    }

    [Fact]
    public void No_pairs_or_only_zero_weights_always_give_the_default()
    {
        using var host = TestEngine.Start();
        Assert.Equal(0, new ProbabilityHelper<int>().GetRandomValue());
        var zeros = new ProbabilityHelper<int>();
        zeros.AddProbability(5, 0);
        Assert.False(zeros.HasAnyProbability());
        for (var i = 0; i < 50; i++) Assert.Equal(0, zeros.GetRandomValue());
    }

    [Fact]
    public void Blending_clamps_t_and_matches_pairs_by_position_and_adding_never_goes_below_zero()
    {
        var a = Weights(("A", 1), ("B", 1));
        var b = Weights(("X", 3), ("Y", -3));
        // Values come from the first helper and weights are blended by position: A goes halfway
        // from 1 to 3, B halfway from 1 to -3. Blending keeps negative weights, whereas the
        // addition below lifts 1 + -3 to 0.
        var half = ProbabilityHelper<string>.Lerp(a, b, 0.5f);
        Assert.Equal([("A", 2f), ("B", -1f)], half.Pairs.Select(p => (p.Value, p.Probability)));
        var beyond = ProbabilityHelper<string>.Lerp(a, b, 2f);
        Assert.Equal([("A", 3f), ("B", -3f)], beyond.Pairs.Select(p => (p.Value, p.Probability)));
        var sum = a + b;
        Assert.Equal([("A", 4f), ("B", 0f)], sum.Pairs.Select(p => (p.Value, p.Probability)));
        // Helpers of different lengths cannot be matched by position, so blending them throws.
        Assert.Throws<ArgumentException>(() => ProbabilityHelper<string>.Lerp(a, Weights(("X", 1)), 0.5f));
    }

    [Fact]
    public void Weights_are_read_and_set_by_value_and_a_missing_value_is_an_error()
    {
        // A value may occur twice: Sum counts both entries of A, but reading and setting by value
        // touch only the first.
        var helper = Weights(("A", 1), ("B", 2), ("A", 5));
        Assert.Equal(8f, helper.Sum);
        Assert.Equal(1f, helper.GetProbability("A"));
        helper.SetProbability("A", 4);
        Assert.Equal([4f, 2f, 5f], helper.Pairs.Select(p => p.Probability));
        Assert.True(helper.HasProbabilityForValue("B"));
        Assert.False(helper.HasProbabilityForValue("C"));
        Assert.Equal("No probability is set for the value 'C'.", Assert.Throws<KeyNotFoundException>(() => helper.GetProbability("C")).Message);
        Assert.Throws<KeyNotFoundException>(() => helper.SetProbability("C", 1));
        var visited = new List<(string, int)>();
        helper.Iterate((pair, index) =>
        {
            visited.Add((pair.Value, index));
            // Adding a pair during the walk neither throws nor extends it; only the three pairs
            // present at the start are visited.
            helper.AddProbability("late", 1);
        });
        Assert.Equal([("A", 0), ("B", 1), ("A", 2)], visited);
        // Equality leaves out the first argument and compares weights exactly.
        Assert.Equal(new ProbabilityPair<string>("x", "A", 1), new ProbabilityPair<string>("y", "A", 1));
        Assert.NotEqual(new ProbabilityPair<string>(null, "A", 1), new ProbabilityPair<string>(null, "A", 1.0001f));
        Assert.True(ProbabilityValidator.IsValidProbability(0));
        Assert.False(ProbabilityValidator.IsValidProbability(-0.1f));
    }
}
