using System.Reflection;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>
/// Every game test's run is recorded beside the test results (tests/Game.Tests/TestResults/recordings);
/// a test that passes removes its recordings, so what is left is the runs of the tests that failed,
/// ready for <c>--replay</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
internal sealed class TestRecordings : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<string?> s_current = new();
    private static int s_hosts;

    /// <summary>Where the recordings go.</summary>
    public static string Folder { get; } = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "TestResults", "recordings"));

    /// <summary>A new recording file for a host the running test starts, or null outside a test.</summary>
    public static string? NextFile()
    {
        if (s_current.Value is not { } test) return null;
        Directory.CreateDirectory(Folder);
        return Path.Combine(Folder, $"{test}-{Interlocked.Increment(ref s_hosts)}{RunRecordingFormat.Extension}");
    }

    public override void Before(MethodInfo methodUnderTest)
    {
        var test = $"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name}";
        s_current.Value = test;
        Remove(test);
    }

    public override void After(MethodInfo methodUnderTest)
    {
        s_current.Value = null;
    }

    /// <summary>A passed test leaves nothing behind.</summary>
    public static void Passed(string test) => Remove(test);

    private static void Remove(string test)
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var file in Directory.EnumerateFiles(Folder, test + "-*" + RunRecordingFormat.Extension))
        {
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
            }
        }
    }
}
