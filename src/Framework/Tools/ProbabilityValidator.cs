namespace KiruGames.Tools;

/// <summary>The weight rule of weighted selection: weights are at least 0.</summary>
public static class ProbabilityValidator
{
    /// <summary>Whether the weight is at least 0.</summary>
    public static bool IsValidProbability(float probability) => probability >= 0f;
}
