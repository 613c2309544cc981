namespace KiruGames.Tools;

/// <summary>The weight rule of weighted selection: weights are at least 0.</summary>
public static class ProbabilityValidator
{
    public static bool IsValidProbability(float probability) => probability >= 0f;
}
