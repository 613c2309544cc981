/*
 * Compares the stored date of the last counted run with the current UTC time in Start, and counts
 * a day when they differ. CountDay stores the new date, saves and then raises the event, so
 * handlers see the updated count.
 */
using System.Globalization;
using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Counts the distinct calendar days (UTC) on which the game was started.</summary>
public sealed partial class CalendarDaysVisitedProvider : Behaviour, ISerializableComponent
{
    [PreferenceValue] private string _lastRunDateStr = string.Empty;
    [PreferenceValue] private int _daysVisited;
    [NonSerialized] private DateTime _lastRunDate;

    /// <summary>Raised whenever a new day is counted.</summary>
    public event Action? UniqueDaysUpdatedEvent;

    /// <summary>Days counted so far.</summary>
    public int DaysVisited => _daysVisited;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(_lastRunDateStr))
        {
            CountDay();
        }
        else if (!TryReadDate(_lastRunDateStr, out _lastRunDate))
        {
            Log.Warning($"The stored last run date '{_lastRunDateStr}' could not be read and is treated as absent.", this);
            CountDay();
        }
        // After a first run this re-reads the date CountDay just stored, so the check below does
        // not normally count that day twice.
        if (!TryReadDate(_lastRunDateStr, out _lastRunDate)) return;
        var now = Clock.UtcNow;
        // From 5 March to 5 April the day numbers match, but the gap exceeds 24 hours, so it
        // counts. Duration drops the sign, covering a clock set back.
        if (now.Day != _lastRunDate.Day || (now - _lastRunDate).Duration() > TimeSpan.FromHours(24))
        {
            _lastRunDate = now;
            CountDay();
        }
    }

    private static bool TryReadDate(string text, out DateTime date)
        => DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out date);

    private void CountDay()
    {
        _lastRunDateStr = Clock.UtcNow.ToString("G", CultureInfo.InvariantCulture);
        _daysVisited++;
        Save(true);
        UniqueDaysUpdatedEvent?.Invoke();
    }
}
