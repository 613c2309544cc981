namespace KiruGames.Analytics;

/// <summary>The placement codes of the event distribution.</summary>
public static class DistributionPlacements
{
    public const string LvlSrt = "LvlSrt";
    public const string LvlCpl = "LvlCpl";
    public const string LvlFl = "LvlFl";
    public const string Fs = "Fs";
    public const string Rv = "Rv";
    /// <summary>Stands for a missing position; never recorded.</summary>
    public const string None = "None";
}
