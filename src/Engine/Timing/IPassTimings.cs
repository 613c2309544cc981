namespace Engine.Timing;

/// <summary>Named parts of the host's drawing and the time each took in the last drawn frame.</summary>
public interface IPassTimings
{
    /// <summary>How many parts there are.</summary>
    int PassCount { get; }

    /// <summary>The name of part <paramref name="index"/>.</summary>
    string PassName(int index);

    /// <summary>The CPU time of part <paramref name="index"/> in the last drawn frame, in milliseconds.</summary>
    double PassMilliseconds(int index);
}
