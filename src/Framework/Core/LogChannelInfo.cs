using Engine;

namespace KiruGames;

/// <summary>One configured channel: its label, whether it is on, and the colour of its tag.</summary>
public record struct LogChannelInfo
{
    public string name;
    public bool enabled;
    public Channel channel;
    public Color color;

    public LogChannelInfo(string name, bool enabled, Channel channel, Color color)
    {
        this.name = name;
        this.enabled = enabled;
        this.channel = channel;
        this.color = color;
    }
}
