using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace KiruGames.Tools;

/// <summary>Writes a C# enumeration from a list of names, for tables authored as text.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "Says what it does: turns a list of names into an enum's source.")]
public static class StringArrayToEnum
{
    /// <summary>The first line of every generated file.</summary>
    public const string Header = "//This file is auto-generated do not modify it manually.";

    /// <summary>Where generated files go unless told otherwise: "Generated" under the working folder.</summary>
    public static string DefaultRoot => Path.Combine(Directory.GetCurrentDirectory(), "Generated");

    /// <summary>
    /// Writes "<paramref name="enumName"/>.cs" into <paramref name="subfolderName"/> of the root:
    /// the non-empty entries in order, numbered 0, 1, 2 ... or, for flags, 1 shifted left by the position.
    /// Returns the file's path.
    /// </summary>
    public static string Generate(string enumName, IEnumerable<string?> entries, string subfolderName, bool isFlags = false, string? rootDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var source = ToSource(enumName, entries, isFlags);
        var folder = Path.Combine(rootDirectory ?? DefaultRoot, subfolderName ?? string.Empty);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, enumName + ".cs");
        File.WriteAllText(path, source);
        return path;
    }

    /// <summary>The source text <see cref="Generate"/> writes.</summary>
    public static string ToSource(string enumName, IEnumerable<string?> entries, bool isFlags = false)
    {
        CheckIdentifier(enumName, "enumeration name");
        var members = entries.Where(e => !string.IsNullOrEmpty(e)).Select(e => e!.Trim()).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in members)
        {
            CheckIdentifier(member, "member name");
            if (!seen.Add(member)) throw new ArgumentException($"The member name '{member}' occurs twice.", nameof(entries));
        }
        if (isFlags && members.Count > 31)
            throw new ArgumentException($"A flags enumeration holds at most 31 members; '{enumName}' has {members.Count}.", nameof(entries));

        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        if (isFlags) sb.Append("[System.Flags]\n");
        sb.Append("public enum ").Append(enumName).Append("\n{\n");
        for (var i = 0; i < members.Count; i++)
        {
            sb.Append("    ").Append(members[i]).Append(" = ").Append(isFlags ? "1 << " + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void CheckIdentifier(string? name, string what)
    {
        if (string.IsNullOrWhiteSpace(name) || !(char.IsLetter(name[0]) || name[0] == '_') || !name.All(c => char.IsLetterOrDigit(c) || c == '_'))
            throw new ArgumentException($"'{name}' is not a valid {what}: use letters, digits and '_', not starting with a digit.");
    }
}
