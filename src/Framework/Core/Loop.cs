using System.Diagnostics.CodeAnalysis;

namespace KiruGames;

/// <summary>A bounded repeat-until.</summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Reads as what it does (Loop.DoWhile); these assemblies are used from C# only.")]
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
