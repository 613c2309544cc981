/*
 * Answers both review steps immediately with an operation that has already succeeded or failed, as
 * the Refuse flags stand at the moment of the call, and records the calls for the test.
 */
using KiruGames.AppRating;

namespace Game.Tests.Analytics;

/// <summary>A review interface for tests: grants or refuses, and counts what it was asked.</summary>
internal sealed class FakeReviewManager : IReviewManager
{
    public bool RefuseRequest { get; set; }

    public bool RefuseLaunch { get; set; }

    public int Requests { get; private set; }

    public List<object?> Launches { get; } = new();

    public ReviewOperation RequestReviewFlow()
    {
        // Counted even when refused. The first granted request without earlier refusals yields
        // "info 1".
        Requests++;
        var operation = new ReviewOperation();
        if (RefuseRequest) operation.Fail("refused");
        else operation.Succeed("info " + Requests);
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(object? reviewInfo)
    {
        Launches.Add(reviewInfo);
        var operation = new ReviewOperation();
        if (RefuseLaunch) operation.Fail("refused");
        else operation.Succeed();
        return operation;
    }
}
