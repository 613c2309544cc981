using System.Globalization;

namespace Nursery.Tests.Faults;

/// <summary>
/// A run's store commits as the game's commit watch writes them: number, frame and every key written with
/// its value (no value: deleted). Folding them over the starting entries gives the store after any commit.
/// </summary>
internal sealed class CommitTrace
{
    public sealed record Commit(int Number, int Frame, IReadOnlyDictionary<string, string?> Keys);

    private CommitTrace(List<Commit> commits, int? killedAt)
    {
        Commits = commits;
        KilledAt = killedAt;
    }

    public IReadOnlyList<Commit> Commits { get; }

    /// <summary>The commit the process was stopped before, when it was.</summary>
    public int? KilledAt { get; }

    public static CommitTrace Read(string path)
    {
        var commits = new List<Commit>();
        int? killed = null;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith("kill ", StringComparison.Ordinal))
            {
                killed = int.Parse(line[5..], CultureInfo.InvariantCulture);
                continue;
            }
            var fields = line.Split('\t');
            var head = fields[0].Split(' ');
            var keys = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var field in fields.Skip(1))
            {
                var eq = field.IndexOf('=', StringComparison.Ordinal);
                if (eq < 0) keys[field] = null;
                else keys[field[..eq]] = field[(eq + 1)..];
            }
            commits.Add(new Commit(int.Parse(head[1], CultureInfo.InvariantCulture), int.Parse(head[3], CultureInfo.InvariantCulture), keys));
        }
        return new CommitTrace(commits, killed);
    }

    /// <summary>The entries after commit <paramref name="number"/> (0: the start), from <paramref name="start"/>.</summary>
    public Dictionary<string, string> After(int number, IReadOnlyDictionary<string, string> start)
    {
        var state = new Dictionary<string, string>(start, StringComparer.Ordinal);
        foreach (var commit in Commits)
        {
            if (commit.Number > number) break;
            Apply(state, commit);
        }
        return state;
    }

    public static void Apply(Dictionary<string, string> state, Commit commit)
    {
        foreach (var (key, value) in commit.Keys)
        {
            if (value is null) state.Remove(key);
            else state[key] = value;
        }
    }

    /// <summary>What a commit wrote, without the analytics figures (they carry clock times).</summary>
    public static string Shape(Commit commit)
        => string.Join('\t', commit.Keys.Where(k => !k.Key.StartsWith("Analytics_", StringComparison.Ordinal)).Select(k => $"{k.Key}={k.Value}"));

    /// <summary>The balance plus what every ground slot holds.</summary>
    public static long Total(IReadOnlyDictionary<string, string> state)
    {
        long total = state.TryGetValue("CoinsCount", out var coins) ? long.Parse(coins, CultureInfo.InvariantCulture) : 0;
        foreach (var (key, value) in state)
        {
            if (key.StartsWith("GroundSlot_", StringComparison.Ordinal)) total += Paid(value);
        }
        return total;
    }

    public static int Paid(string entry)
    {
        const string name = "_payedPrice!";
        var at = entry.IndexOf(name, StringComparison.Ordinal);
        if (at < 0) return 0;
        var end = entry.IndexOf(';', at);
        return int.Parse(entry[(at + name.Length)..end], CultureInfo.InvariantCulture);
    }

    public static int Step(IReadOnlyDictionary<string, string> state)
        => state.TryGetValue("ProgressionStep", out var step) ? int.Parse(step, CultureInfo.InvariantCulture) : 1;
}
