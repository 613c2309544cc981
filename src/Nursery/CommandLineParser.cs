/*
 * Turns the argument list into an immutable options record in one pass from left to right. Each
 * recognised option replaces the record with a changed copy, and options that take a value fetch
 * it through Value, which also moves the loop's index past it. Small converters check the text and
 * throw with the option's name in the message, so a caller gets either a complete record or an
 * exception. Rules that involve two options are checked after the loop.
 */
using System.Globalization;

namespace Nursery;

/// <summary>Parses the command line; a bad argument is a <see cref="CommandLineException"/> with a plain message.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// The defaults quoted here are not applied by the parser: an option left out stays null in the
    /// record. A new case in Parse needs its line here too.
    /// </summary>
    public const string Usage = """
        Usage: nursery [options]

          --headless          run without a window
          --frames N          run N frames, then exit
          --scene NAME        start in scene NAME instead of the first one
          --data-dir DIR      keep saved progress and the log in DIR
          --reset             erase saved progress before starting
          --seed N            seed of the shared random source
          --screenshot FILE   draw the frames (--frames, default 60), save the last as a PNG, exit
          --bench-frames N    time N drawn frames of the scene and print median, p99 and GC bytes per frame
          --size WxH          window size in points (default 540x960, at most 8192x8192)
          --autoplay          let a bot play the building step by step through the joystick and taps
          --analytics-url URL send analytics events to the collector at URL (http or https)
          --analytics-key KEY the collector's ingest key (never logged)
          --quality LEVEL     low, medium, high or auto (default: chosen from the graphics driver)
          --record FILE       record the run (inputs, frame times, the starting store) into FILE
          --replay FILE       play a recording back, checking every frame against it
          --from N            with --replay in the window: run the first N frames unseen, then show
          --help              show this text
        """;

    /// <summary>The largest window side in points: beyond it window systems and drivers fail outright.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// An empty list gives the default record. When an option is repeated the last one wins, and
    /// --help does not end parsing, so an unknown option after it still throws.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--reset": options = options with { Reset = true }; break;
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                // With "--frames 10" at index 0, Value moves i to 1 and the loop's own step moves
                // it to 2, so the 10 is not read as an option.
                case "--frames": options = options with { Frames = PositiveInt(arg, Value(args, ref i)) }; break;
                case "--seed": options = options with { Seed = Int(arg, Value(args, ref i)) }; break;
                case "--scene": options = options with { Scene = Value(args, ref i) }; break;
                case "--data-dir": options = options with { DataDirectory = NonEmpty(arg, Value(args, ref i)) }; break;
                case "--screenshot": options = options with { Screenshot = NonEmpty(arg, Value(args, ref i)) }; break;
                case "--bench-frames": options = options with { BenchFrames = PositiveInt(arg, Value(args, ref i)) }; break;
                case "--size": options = Size(options, arg, Value(args, ref i)); break;
                case "--analytics-url": options = options with { AnalyticsUrl = Url(arg, Value(args, ref i)) }; break;
                case "--analytics-key": options = options with { AnalyticsKey = HeaderValue(arg, Value(args, ref i)) }; break;
                case "--quality": options = options with { Quality = Quality(arg, Value(args, ref i)) }; break;
                case "--record": options = options with { Record = NonEmpty(arg, Value(args, ref i)) }; break;
                case "--replay": options = options with { Replay = NonEmpty(arg, Value(args, ref i)) }; break;
                // Zero is allowed here, unlike the options that use PositiveInt. A value of -1
                // gets through Value and Int and is refused by the pattern.
                case "--from": options = options with { From = Int(arg, Value(args, ref i)) is var from and >= 0 ? from : throw new CommandLineException("option '--from' needs a frame number of 0 or more") }; break;
                default: throw new CommandLineException($"unknown option '{arg}'");
            }
        }
        // Checked only once all arguments are read, so --from may come before or after --replay.
        if (options.From is not null && options.Replay is null) throw new CommandLineException("option '--from' goes with '--replay'");
        if (options.Record is not null && options.Replay is not null) throw new CommandLineException("options '--record' and '--replay' cannot be used together");
        return options;
    }

    private static CommandLineOptions Size(CommandLineOptions options, string option, string text)
    {
        // "800x600" gives two parts; "800" gives one and "1x2x3" three, and both are refused.
        // "x600" does give two, but its empty first part fails in PositiveInt.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) throw new CommandLineException($"option '{option}' needs WIDTHxHEIGHT, got '{text}'");
        var width = PositiveInt(option, parts[0]);
        var height = PositiveInt(option, parts[1]);
        // The limit is inclusive for each side: 8192 passes and 8193 throws.
        if (width > MaxWindowSide || height > MaxWindowSide)
            throw new CommandLineException($"option '{option}' allows at most {MaxWindowSide}x{MaxWindowSide}, got '{text}'");
        return options with { Width = width, Height = height };
    }

    private static string NonEmpty(string option, string text)
        => string.IsNullOrWhiteSpace(text) ? throw new CommandLineException($"option '{option}' needs a path, got an empty one") : text;

    /// <summary>
    /// The message carries the redacted form of the address, not the raw text, unlike the messages
    /// of the other converters.
    /// </summary>
    private static Uri Url(string option, string text)
        => KiruGames.Analytics.AnalyticsClientSettings.ParseUrl(text, out var problem) is { } url
            ? url
            : throw new CommandLineException($"option '{option}' needs an http or https address, got '{KiruGames.Analytics.AnalyticsClientSettings.Redacted(text)}'");

    // The key travels as a header value; a line break in it would end the header and start others.
    private static string HeaderValue(string option, string text)
        => KiruGames.Analytics.AnalyticsClientSettings.KeyProblem(text) is { } problem
            ? throw new CommandLineException($"option '{option}': {problem}")
            : text;

    /// <summary>
    /// Null stands for "auto", the same as leaving the option out, so "--quality high --quality
    /// auto" ends with no preset chosen.
    /// </summary>
    private static Engine.Rendering.QualityLevel? Quality(string option, string text)
    {
        if (string.Equals(text, "auto", StringComparison.OrdinalIgnoreCase)) return null;
        return Engine.Rendering.QualityPresetTable.TryParseLevel(text, out var level)
            ? level
            : throw new CommandLineException($"option '{option}' needs low, medium, high or auto, got '{text}'");
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var option = args[i];
        // Text starting with two dashes is never taken as a value, so "--scene --reset" reports a
        // missing value instead of swallowing the next option. A single dash passes, which lets
        // "--seed -5" work.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"option '{option}' needs a value");
        return args[++i];
    }

    private static int PositiveInt(string option, string text)
    {
        // Text such as "abc" already fails in Int with its own message; only parsed numbers of
        // zero or less, such as "0" or "-3", reach the error below.
        var n = Int(option, text);
        return n > 0 ? n : throw new CommandLineException($"option '{option}' needs a positive whole number, got '{text}'");
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, but no decimals or group separators, whatever
    /// the machine's culture. A number too large for an int, such as 2147483648, fails with the
    /// same message as plain words.
    /// </summary>
    private static int Int(string option, string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"option '{option}' needs a whole number, got '{text}'");
}
