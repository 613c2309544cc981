namespace Nursery.Tests;

[Collection(WindowsInThisProcess.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets its own folder
    /// too.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "nursery-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Rejected arguments may end a run before the folder is made.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Engine.Logging.Log.ConsoleEnabled = false;
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_headless_run_prints_one_line_with_frames_and_objects()
    {
        var (code, output, _) = Run("--headless", "--frames", "300", "--scene", "Sample", "--data-dir", _data);
        Assert.Equal(0, code);
        // Dropping empty entries removes the piece after the final line break, so a second printed
        // line would fail here.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^Ran 300 frames in scene 'Sample'; \d+ objects\.", line);
    }

    [Fact]
    public void A_headless_autoplay_run_plays_on_to_the_end_of_the_building_and_prints_the_step_it_reached()
    {
        // A store left at step 11 with the garden mown: the bot pays the last four slots (the whole arc from a fresh
        // install is the game tests' bot test).
        Directory.CreateDirectory(_data);
        using (var store = Engine.Storage.PreferenceDatabase.Open(_data))
        {
            store.SetInt("ProgressionStep", 11);
            store.SetInt("CoinsCount", 600);
            store.SetInt("GrassKey_1", 1);
            store.SetInt("UserFeedbackPopup", 1);
            foreach (var slot in new[] { "Ava", "Noah", "Toys", "Diaper", "Ivy", "Garden", "Omar", "Lily", "Pacifier", "BinB", "Sami", "MilkB", "Maya", "Ben", "DiaperC", "Eli" })
                store.SetString("GroundSlot_" + slot, "_payedPrice!" + 1000 + ";");
            store.Save();
        }
        var (code, output, _) = Run("--headless", "--autoplay", "--frames", "30000", "--data-dir", _data);
        Assert.Equal(0, code);
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Assert.Matches(@"^Ran 30000 frames in scene 'Main'; \d+ objects\. Progression step 13 of 13\.", line);
    }

    [Theory]
    [InlineData(2, "unknown option '--fast'", "--fast")]
    [InlineData(2, "option '--frames' needs a positive whole number, got '0'", "--headless", "--frames", "0")]
    [InlineData(2, "option '--frames' needs a value", "--frames")]
    [InlineData(2, "option '--scene' needs a value", "--scene", "--headless")]
    [InlineData(3, "no scene named 'Nowhere' exists", "--headless", "--scene", "Nowhere")]
    [InlineData(2, "option '--size' needs WIDTHxHEIGHT, got '800'", "--size", "800")]
    [InlineData(2, "option '--size' needs a positive whole number, got '0'", "--size", "0x600")]
    [InlineData(2, "option '--bench-frames' needs a positive whole number, got '-3'", "--bench-frames", "-3")]
    [InlineData(2, "option '--screenshot' needs a value", "--screenshot")]
    [InlineData(2, "option '--quality' needs low, medium, high or auto, got 'ultra'", "--quality", "ultra")]
    [InlineData(2, "option '--quality' needs a value", "--quality")]
    [InlineData(2, "option '--analytics-url' needs an http or https address, got 'ftp://example.org'", "--analytics-url", "ftp://example.org")]
    [InlineData(2, "option '--analytics-url' needs an http or https address, got 'collector'", "--analytics-url", "collector")]
    [InlineData(2, "option '--analytics-key' needs a value", "--analytics-key")]
    [InlineData(2, "option '--analytics-key': the ingest key holds control characters", "--analytics-key", "key\r\nX-Forwarded-For: 1.2.3.4")]
    [InlineData(2, "option '--analytics-key': the ingest key holds control characters", "--analytics-key", "key\nX-Other: 1")]
    [InlineData(2, "option '--analytics-key': the ingest key holds control characters", "--analytics-key", "tab\tkey")]
    [InlineData(2, "option '--analytics-key': the ingest key holds control characters", "--analytics-key", "nul\0key")]
    [InlineData(2, "option '--analytics-url' needs an http or https address, got 'ftp://***@example.org/'", "--analytics-url", "ftp://user:hunter2@example.org/")]
    [InlineData(2, "--screenshot and --bench-frames draw frames and need the window", "--headless", "--screenshot", "shot.png")]
    public void Bad_arguments_and_missing_scenes_end_with_a_message_and_a_nonzero_code(int expectedCode, string message, params string[] args)
    {
        // The folder option goes last, so a row that ends in --frames is followed by --data-dir:
        // an option name must not be taken as the missing value. By contrast -3 after
        // --bench-frames is taken as a value and refused as a number.
        var (code, _, error) = Run([.. args, "--data-dir", _data]);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("BenchLitCubes")]
    [InlineData("BenchReferenceCubes")]
    public void The_benchmark_scenes_run_headless_too(string scene)
    {
        var (code, output, error) = Run("--headless", "--frames", "2", "--scene", scene, "--data-dir", _data);
        Assert.True(code == 0, error);
        Assert.Matches($@"^Ran 2 frames in scene '{scene}'; \d+ objects\.", output.Trim());
    }

    [Fact]
    public void A_missing_scene_lists_every_scene_that_can_start_the_benchmark_ones_included()
    {
        var (_, _, error) = Run("--headless", "--scene", "Nowhere", "--data-dir", _data);
        Assert.Contains("(known: BenchLitCubes, BenchReferenceCubes, Demo, GrassShowcase, Loading, Main, Sample, Samples)", error);
    }

    [Theory]
    [InlineData("low", Engine.Rendering.QualityLevel.Low)]
    [InlineData("Medium", Engine.Rendering.QualityLevel.Medium)]
    [InlineData("HIGH", Engine.Rendering.QualityLevel.High)]
    [InlineData("auto", null)]
    public void Quality_takes_a_preset_name_or_auto(string text, Engine.Rendering.QualityLevel? expected)
    {
        Assert.Equal(expected, CommandLineParser.Parse(["--quality", text]).Quality);
        Assert.Null(CommandLineParser.Parse([]).Quality);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/")]
    [InlineData("http://reader:hunter2@127.0.0.1:9/")]
    [InlineData("http://hunter2@127.0.0.1:9/v1/")]
    public void The_analytics_address_reaches_the_client_and_neither_key_nor_credentials_reach_the_log(string url)
    {
        var (code, output, error) = Run("--headless", "--frames", "120", "--data-dir", _data, "--scene", "Main",
            "--analytics-url", url, "--analytics-key", "super-secret-ingest-key");
        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_data, "nursery.log"));
        Assert.Contains("Analytics: sending events to http://127.0.0.1:9.", log);
        foreach (var text in new[] { log, output, error })
        {
            Assert.DoesNotContain("super-secret-ingest-key", text);
            Assert.DoesNotContain("hunter2", text);
        }
        Assert.True(File.Exists(Path.Combine(_data, KiruGames.Analytics.AnalyticsOutbox.FileName)));
    }

    [Fact]
    public void Reset_erases_saved_progress()
    {
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_data);
        using (var store = Engine.Storage.PreferenceDatabase.Open(_data))
        {
            store.SetInt("CoinsCount", 5);
            store.Save();
        }
        var (code, output, _) = Run("--headless", "--frames", "1", "--scene", "Sample", "--reset", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.Contains("was erased", output);
        using var reopened = Engine.Storage.PreferenceDatabase.Open(_data);
        Assert.False(reopened.HasKey("CoinsCount"));
    }
}
