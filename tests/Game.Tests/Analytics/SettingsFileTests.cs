using Game.Tests.Support;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The data folder's settings file: address, key and the sending's tuning, each refused with a reason when unusable.</summary>
public class SettingsFileTests
{
    public static TheoryData<string, string, string?> Files() => new()
    {
        { "a key and tuning", """{"url":"http://127.0.0.1:5080","key":"k","requestTimeoutSeconds":2.5,"retrySeconds":0.1,"maxRetrySeconds":5,"batchSize":20}""", null },
        { "a key with a line break", """{"url":"http://127.0.0.1:5080","key":"k\r\nX-Other: 1"}""", "control characters" },
        { "a timeout of none", """{"url":"http://127.0.0.1:5080","key":"k","requestTimeoutSeconds":0}""", "\"requestTimeoutSeconds\" must be" },
        { "a batch too large", """{"url":"http://127.0.0.1:5080","key":"k","batchSize":501}""", "\"batchSize\" must be" },
        { "a retry as text", """{"url":"http://127.0.0.1:5080","key":"k","retrySeconds":"soon"}""", "\"retrySeconds\" must be" },
        { "credentials in a bad address", """{"url":"ftp://me:hunter2@example.org","key":"k"}""", "'ftp://***@example.org' is not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_settings_file_is_read_or_its_problem_named(string what, string json, string? problem)
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, AnalyticsClientSettings.FileName), json);
        var settings = AnalyticsClientSettings.FromDataFolder(data.Path, out var error);
        var defaults = new AnalyticsClientSettings();
        if (problem is null)
        {
            Assert.True(error is null, $"{what}: {error}");
            Assert.Equal((TimeSpan.FromSeconds(2.5), TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(5), 20),
                (settings.RequestTimeout, settings.InitialBackoff, settings.MaxBackoff, settings.BatchSize));
            Assert.Equal("k", settings.Key);
            return;
        }
        Assert.Contains(problem, error);
        Assert.DoesNotContain("hunter2", error);
        Assert.Equal((defaults.RequestTimeout, defaults.InitialBackoff, defaults.MaxBackoff, defaults.BatchSize),
            (settings.RequestTimeout, settings.InitialBackoff, settings.MaxBackoff, settings.BatchSize));
        if (problem == "control characters") Assert.Null(settings.Key);
    }
}
