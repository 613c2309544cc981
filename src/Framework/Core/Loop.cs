namespace KiruGames;

/// <summary>A bounded repeat-until.</summary>
public static class Loop
{
    /// <summary>Runs the body, then tests the condition; repeats while it holds, at most <paramref name="attemptCount"/> runs (at least one).</summary>
    public static void DoWhile(Func<bool> condition, Action body, int attemptCount = 10)
    {
        var runs = 0;
        do
        {
            body();
            runs++;
        }
        while (condition() && runs < attemptCount);
    }
}
