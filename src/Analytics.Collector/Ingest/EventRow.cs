namespace Analytics.Collector.Ingest;

/// <summary>One checked event of an <see cref="EventBatch"/>: its values, and its texts as pieces of the batch's buffer.</summary>
public struct EventRow
{
    /// <summary>Its place in the request's batch, from 0.</summary>
    public int Index;

    /// <summary>The installation.</summary>
    public Guid InstallId;

    /// <summary>The event; with the install it identifies the event.</summary>
    public Guid EventId;

    /// <summary>The session number, 0 or more.</summary>
    public int Session;

    /// <summary>When it happened, milliseconds since 1970 in UTC.</summary>
    public long TimeMs;

    /// <summary>The integer "CurrentStep" parameter, when <see cref="HasStep"/>.</summary>
    public int Step;

    /// <summary>The integer "CurrentLevel" parameter, when <see cref="HasLevel"/>.</summary>
    public int Level;

    /// <summary>Whether the event has an integer "CurrentStep".</summary>
    public bool HasStep;

    /// <summary>Whether the event has an integer "CurrentLevel".</summary>
    public bool HasLevel;

    /// <summary>The game build that sent it.</summary>
    public TextRef Version;

    /// <summary>The event name.</summary>
    public TextRef Name;

    /// <summary>The listener operation.</summary>
    public TextRef Operation;

    /// <summary>The parameters as a compact JSON object.</summary>
    public TextRef Parameters;

    /// <summary>The batch context's platform.</summary>
    public TextRef Platform;

    /// <summary>The batch context's operating system.</summary>
    public TextRef Os;

    /// <summary>The batch context's device model.</summary>
    public TextRef DeviceModel;

    /// <summary>The batch context's locale.</summary>
    public TextRef Locale;

    /// <summary>The same row in a buffer whose contents were copied <paramref name="by"/> bytes further on.</summary>
    public readonly EventRow Shifted(int by)
    {
        var row = this;
        row.Version = Version.Shifted(by);
        row.Name = Name.Shifted(by);
        row.Operation = Operation.Shifted(by);
        row.Parameters = Parameters.Shifted(by);
        row.Platform = Platform.Shifted(by);
        row.Os = Os.Shifted(by);
        row.DeviceModel = DeviceModel.Shifted(by);
        row.Locale = Locale.Shifted(by);
        return row;
    }
}
