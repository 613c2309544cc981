/*
 * Checks how the static Logger filters messages by a channel bit mask, tags them with a channel
 * colour and passes them to the engine log and to OnLog listeners. Most tests either use the state
 * left by Logger.Clear or call Configure, which builds a channel configuration in a scene and
 * hands it to Logger.Init; a LogCapture then shows what was written. Because the Logger's state is
 * static, it is cleared before and after each test. The last two tests cover the Loop and
 * KiruDebug helpers.
 */
using Engine;
using KiruGames;

namespace Framework.Tests.Core;

public sealed class LoggerTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
    private readonly LogCapture _log;

    /// <summary>
    /// The host already exists here, as field initializers run before the constructor body. Capture
    /// begins after Clear, so the entries start with the test's own calls.
    /// </summary>
    public LoggerTests()
    {
        Logger.Clear();
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Logger.Clear();
        _host.Dispose();
    }

    /// <summary>
    /// Reset fills in the full channel list and Enable(false) switches it all off, so only the
    /// infos passed in decide what is on. They have to be set before Logger.Init, which takes the
    /// mask and colours from the configuration.
    /// </summary>
    private LogChannelsConfiguration Configure(params LogChannelInfo[] infos)
    {
        LogChannelsConfiguration config = null!;
        _host.LoadScene("T", _ =>
        {
            config = new GameObject("Config").AddComponent<LogChannelsConfiguration>();
            config.Reset();
            config.Enable(false);
            foreach (var info in infos) config.SetChannelInfo(info.channel, info);
        });
        Logger.Init(config);
        return config;
    }

    /// <summary>
    /// The colour 1, 0.5, 0 becomes FF8000FF: 0.5 × 255 rounds to 128, which is 80 in hex, and the
    /// alpha defaults to full. FatalError shares the Error level but is written without markup.
    /// </summary>
    [Theory]
    [InlineData(Priority.Info, LogLevel.Info, "<b><color=#FF8000FF>[Player] </color></b> hello")]
    [InlineData(Priority.Warning, LogLevel.Warning, "<b><color=#FF8000FF>[Player] </color></b> hello")]
    [InlineData(Priority.Error, LogLevel.Error, "<b><color=#FF8000FF>[Player] </color></b> hello")]
    [InlineData(Priority.FatalError, LogLevel.Error, "[Player] hello")]
    public void Messages_are_tagged_with_the_channel_colour_and_written_at_the_priority_level(Priority priority, LogLevel level, string text)
    {
        Configure(new LogChannelInfo("Player", true, Channel.Player, new Color(1f, 0.5f, 0f)));
        var heard = new List<(Channel, Priority, string)>();
        void OnLog(Channel c, Priority p, string t) => heard.Add((c, p, t));
        Logger.OnLog += OnLog;
        try
        {
            Logger.Log(Channel.Player, priority, "hello");
        }
        finally
        {
            Logger.OnLog -= OnLog;
        }
        Assert.Equal([text], _log.Messages);
        Assert.Equal(level, _log.Entries.Single().Level);
        Assert.Equal([(Channel.Player, priority, text)], heard);
    }

    /// <summary>
    /// With no configuration the mask lets the message through, but the colour lookup finds
    /// nothing. It reports that first and then falls back to black.
    /// </summary>
    [Fact]
    public void Before_init_every_channel_is_active_and_tagged_black_after_the_missing_colour_error()
    {
        Logger.Log(Channel.UI, "shown {0} of {1}", null, 3, 4);
        Assert.Equal(
            [
                (LogLevel.Error, "Please add colour for channel UI"),
                (LogLevel.Info, "<b><color=black>[UI] </color></b> shown 3 of 4"),
            ],
            _log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void After_refresh_only_none_and_enabled_channels_are_active()
    {
        Configure(new LogChannelInfo("Level", true, Channel.Level, Color.White));
        Assert.Equal((uint)(Channel.None | Channel.Level), Logger.Channels);
        Assert.True(Logger.IsChannelActive(Channel.Level));
        // A combined mask counts as active only when all of its channels are on; Level alone isn't
        // enough here.
        Assert.False(Logger.IsChannelActive(Channel.Level | Channel.Audio));
        Logger.Log(Channel.Audio, "dropped");
        Assert.Empty(_log.Entries);
        Logger.Log(Channel.Level, "kept");
        Assert.Equal(["<b><color=#FFFFFFFF>[Level] </color></b> kept"], _log.Messages);
    }

    /// <summary>
    /// Each case starts from None and Level, the mask Configure leaves. Toggle flips both bits it
    /// is given: Level goes off and UI comes on. Set replaces the whole mask, so None goes too, and
    /// Reset turns on all 32 bits without using the mask argument.
    /// </summary>
    [Theory]
    [InlineData("Add", Channel.Audio, (uint)(Channel.None | Channel.Level | Channel.Audio))]
    [InlineData("Remove", Channel.Level, (uint)Channel.None)]
    [InlineData("Toggle", Channel.Level | Channel.UI, (uint)(Channel.None | Channel.UI))]
    [InlineData("Set", Channel.Input, (uint)Channel.Input)]
    [InlineData("Reset", Channel.None, uint.MaxValue)]
    public void Mask_operations(string operation, Channel mask, uint expected)
    {
        Configure(new LogChannelInfo("Level", true, Channel.Level, Color.White));
        switch (operation)
        {
            case "Add": Logger.AddChannel(mask); break;
            case "Remove": Logger.RemoveChannel(mask); break;
            case "Toggle": Logger.ToggleChannel(mask); break;
            case "Set": Logger.SetChannels(mask); break;
            case "Reset": Logger.ResetChannels(); break;
        }
        Assert.Equal(expected, Logger.Channels);
    }

    /// <summary>
    /// The passing assert writes nothing. The failing one goes out without colour markup, yet the
    /// colour is still looked up, so the missing-colour error comes first.
    /// </summary>
    [Fact]
    public void Failed_assert_writes_the_uncoloured_fatal_form_after_the_missing_colour_error()
    {
        Logger.Assert(true, "fine");
        Logger.Assert(false, "stack empty");
        Assert.Equal(
            [
                (LogLevel.Error, "Please add colour for channel Assert"),
                (LogLevel.Error, "[Assert] Assert Failed: stack empty"),
            ],
            _log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void Combined_channels_are_named_by_their_members()
    {
        Logger.Log(Channel.UI | Channel.Audio, Priority.FatalError, "x");
        // Only the last entry is compared, since without a configuration an error about the
        // missing colour can come before it.
        Assert.Equal("[UI, Audio] x", _log.Entries[^1].Message);
    }

    [Fact]
    public void Configuration_reset_lists_every_channel_white_and_enabled_in_order()
    {
        // Configure() with no infos leaves the channels disabled, so finding them enabled below
        // proves that Reset did it.
        var config = Configure();
        config.Reset();
        var infos = new List<LogChannelInfo>();
        config.Iterate(infos.Add);
        Assert.Equal(Enum.GetValues<Channel>(), infos.Select(i => i.channel));
        Assert.All(infos, i => Assert.True(i.enabled && i.color == Color.White && i.name == i.channel.ToString()));
    }

    [Fact]
    public void The_shipped_configuration_loads_and_colours_every_channel()
    {
        _host.LoadScene("T", _ => { });
        Logger.Init(LogChannelsConfiguration.Load());
        Logger.Log(Channel.Warning, "careful");
        // Comparing the whole message list also shows that no missing-colour error was logged.
        Assert.Equal(["<b><color=#FFA500FF>[Warning] </color></b> careful"], _log.Messages);
        // This count has to change along with the number of channels in the shipped configuration.
        Assert.Equal(16, Logger.Configuration!.ChannelInfos.Count);
    }

    /// <summary>
    /// The body runs before the first check, so 0 and negative limits still give one run. The
    /// condition here is always true, which leaves the limit as the only way out.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void DoWhile_runs_the_body_at_most_the_attempt_count(int attempts, int expectedRuns)
    {
        var runs = 0;
        Loop.DoWhile(() => true, () => runs++, attempts);
        Assert.Equal(expectedRuns, runs);
        runs = 0;
        // Here the condition ends the loop: it is tested after each run, holds at 1 and fails at
        // 2, well short of the limit of 10.
        Loop.DoWhile(() => runs < 2, () => runs++, 10);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void KiruDebug_prefix_form_and_debug_only_helpers()
    {
        KiruDebug.Log("[A]", "--", "body");
        KiruDebug.DodaDezLog("debug build only");
        KiruDebug.Log("msg", Color.Red, null);
        // Only the prefix form leaves an entry, with its second argument on a line of its own
        // after the body. The other two calls must add nothing to the captured log.
        Assert.Equal(["[A] body\n--"], _log.Messages);
    }
}
