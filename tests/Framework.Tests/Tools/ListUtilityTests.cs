/*
 * Checks the list and grid helpers by recording what their callbacks receive: which indices are
 * visited, in what order, and what happens when the list is empty or is changed by the callback.
 * Ten supplies a fresh list of 0 to 9, whose values equal their indices. The shuffle test replaces
 * the generator held by ListUtility, which is static and so shared by its callers.
 */
using KiruGames.Tools;

namespace Framework.Tests.Tools;

public sealed class ListUtilityTests
{
    private static List<int> Ten() => Enumerable.Range(0, 10).ToList();

    /// <summary>
    /// The start index is visited first in both directions, so start 7 with count 3 gives 5, 6, 7
    /// in reverse: 7, 6, 5. A count of 0 visits nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false, new[] { 5, 6, 7 })]
    [InlineData(7, 3, true, new[] { 7, 6, 5 })]
    [InlineData(0, 10, false, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(9, 1, true, new[] { 9 })]
    [InlineData(4, 0, false, new int[0])]
    public void Window_forms_visit_the_given_indices(int start, int count, bool back, int[] expected)
    {
        var visited = new List<int>();
        if (back) Ten().IterateBack(start, count, (_, i) => visited.Add(i));
        else Ten().Iterate(start, count, (_, i) => visited.Add(i));
        Assert.Equal(expected, visited);
    }

    [Fact]
    public void Empty_list_calls_nothing_in_any_form()
    {
        var empty = new List<int>();
        var calls = 0;
        empty.Iterate(_ => calls++);
        empty.Iterate((_, _) => calls++);
        // The window asks for three elements that aren't there; on an empty list this is ignored
        // and doesn't throw.
        empty.Iterate(0, 3, (_, _) => calls++);
        empty.IterateBack(_ => calls++);
        empty.IterateBack(0, 3, (_, _) => calls++);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Each call adds an element, so a loop that read the count again each time would never end.
    /// Three calls leave six elements.
    /// </summary>
    [Fact]
    public void Elements_appended_during_a_forward_iteration_are_not_visited()
    {
        var list = new List<int> { 1, 2, 3 };
        var visited = new List<int>();
        list.Iterate(x =>
        {
            visited.Add(x);
            list.Add(x * 10);
        });
        Assert.Equal([1, 2, 3], visited);
        Assert.Equal(6, list.Count);
    }

    /// <summary>
    /// Removing at index i moves only the elements after it, which have already been visited, so
    /// none is skipped or seen twice.
    /// </summary>
    [Fact]
    public void Backward_iteration_may_remove_the_current_element()
    {
        var list = Ten();
        list.IterateBack((x, i) =>
        {
            if (x % 2 == 1) list.RemoveAt(i);
        });
        Assert.Equal([0, 2, 4, 6, 8], list);
    }

    [Fact]
    public void Shuffle_is_a_permutation_drawn_from_the_utility_generator()
    {
        ListUtility.RandomNumberGenerator = new Random(7);
        var a = Ten();
        a.Shuffle();
        // The first shuffle has advanced the generator, so it is seeded again to make the second
        // one draw the same numbers.
        ListUtility.RandomNumberGenerator = new Random(7);
        var b = Ten();
        b.Shuffle();
        Assert.Equal(a, b);
        // The order must change, and sorting must then give back 0 to 9, which shows that nothing
        // was lost or doubled.
        Assert.NotEqual(Ten(), a);
        Assert.Equal(Ten(), a.Order());
    }

    /// <summary>
    /// The callback receives the value, the row and the column, with the column changing fastest: 4
    /// is at row 1, column 0 and comes after the whole first row.
    /// </summary>
    [Fact]
    public void IterateGrid_walks_rows_then_columns()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        var seen = new List<string>();
        grid.IterateGrid((x, r, c) => seen.Add($"{x}@{r},{c}"));
        Assert.Equal(["1@0,0", "2@0,1", "3@0,2", "4@1,0", "5@1,1", "6@1,2"], seen);
    }
}
