/*
 * Paints grass roots from command-line settings and writes them to one file. Parse reads the whole
 * command line before painting starts, beginning with the default settings and replacing one value
 * per option, so a repeated option keeps its last value. Bad input travels as an ArgumentException
 * from Parse or Floats up to Main, which prints the message with the usage line and returns 2.
 */
using System.Globalization;
using System.Numerics;

// Paints grass roots over an area and writes them as a grass painting for a field's "_grassDataFile".
//   dotnet run --project tools/GrassPaint -- OUT.grass [--size WxD] [--density N] [--round]
//     [--width MIN,MAX] [--height MIN,MAX] [--color R,G,B] [--variation V] [--seed N]
namespace GrassPaint;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            var (output, settings) = Parse(args);
            var roots = GrassPainter.Paint(settings);
            GrassRootsFile.Write(output, roots);
            Console.WriteLine($"Painted {roots.Length} roots over {settings.Size.X} x {settings.Size.Y} into {output}.");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: GrassPaint OUT.grass [--size WxD] [--density N] [--round] [--width MIN,MAX] [--height MIN,MAX] [--color R,G,B] [--variation V] [--seed N]");
            return 2;
        }
    }

    private static (string Output, GrassPaintSettings Settings) Parse(string[] args)
    {
        string? output = null;
        var settings = new GrassPaintSettings();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then passes it: with --density at 1,
            // this returns args[2] and the loop goes on at 3. When no value is left, i stays put
            // and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--size": var s = Floats(Next(), 'x', 2); settings = settings with { Size = new Vector2(s[0], s[1]) }; break;
                // The comma is only there to be refused: "1,5" splits into two parts and fails the
                // count of 1, instead of being read as some other number.
                case "--density": settings = settings with { Density = Floats(Next(), ',', 1)[0] }; break;
                case "--round": settings = settings with { Round = true }; break;
                case "--width": var w = Floats(Next(), ',', 2); settings = settings with { WidthRange = new Vector2(w[0], w[1]) }; break;
                case "--height": var h = Floats(Next(), ',', 2); settings = settings with { HeightRange = new Vector2(h[0], h[1]) }; break;
                case "--color": var c = Floats(Next(), ',', 3); settings = settings with { Color = new Vector3(c[0], c[1], c[2]) }; break;
                case "--variation": settings = settings with { ColorVariation = Floats(Next(), ',', 1)[0] }; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new ArgumentException("--seed needs a whole number.");
                    settings = settings with { Seed = seed };
                    break;
                default:
                    // The one argument without dashes is the output file, wherever it stands; a
                    // second one is refused like an unknown option.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || output is not null) throw new ArgumentException($"Unknown argument '{args[i]}'.");
                    output = args[i];
                    break;
            }
        }
        return (output ?? throw new ArgumentException("Name the file to write."), settings);
    }

    /// <summary>
    /// Returns exactly count finite numbers or throws, so callers can index the result without
    /// checking. Decimals use a point whatever the system's culture, and "10x" fails because its
    /// second part is empty.
    /// </summary>
    private static float[] Floats(string text, char separator, int count)
    {
        var parts = text.Split(separator);
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                throw new ArgumentException($"'{text}' is not {count} number(s) separated by '{separator}'.");
        // Reached only when each part is a number: "1,2,3" for --width parses fully, then fails
        // because 3 is not 2.
        if (values.Length != count) throw new ArgumentException($"'{text}' is not {count} number(s) separated by '{separator}'.");
        return values;
    }
}
