/*
 * Checks how grass roots are painted from settings and how they are stored in a file. The painter
 * must give equal roots for equal settings, keep them inside the area and put neighbours close
 * together in the list. The file test writes a painting, reads it back, then damages copies of its
 * bytes and expects each to be refused with an error that names the file.
 */
namespace Game.Tests.Grass;

public sealed class GrassPaintingTests
{
    [Fact]
    public void A_painting_is_the_same_for_the_same_seed_stays_inside_its_area_and_keeps_neighbours_close_in_ID()
    {
        var settings = new GrassPaintSettings { Center = new Vector3(2f, 0.5f, -1f), Size = new Vector2(8f, 6f), Round = true, Density = 30f, Seed = 3 };
        var roots = GrassPainter.Paint(settings);
        // Arrays are compared element by element, so both the roots and their order must repeat.
        Assert.Equal(roots, GrassPainter.Paint(settings));
        Assert.NotEqual(roots, GrassPainter.Paint(settings with { Seed = 4 }));
        // An ellipse of 8 × 6 at 30 roots per square unit.
        Assert.InRange(roots.Length, 0.9 * Math.PI * 4 * 3 * 30, 1.1 * Math.PI * 4 * 3 * 30);
        Assert.All(roots, r =>
        {
            var d = r.position - settings.Center;
            // The ellipse equation with squared half-axes 16 and 9; the small excess over 1 leaves
            // room for rounding at the rim.
            Assert.True(d.X * d.X / 16f + d.Z * d.Z / 9f <= 1.0001f);
            Assert.InRange(r.length.X, settings.WidthRange.X, settings.WidthRange.Y);
            Assert.InRange(r.length.Y, settings.HeightRange.X, settings.HeightRange.Y);
            Assert.Equal(Vector3.UnitY, r.normal);
        });
        // Consecutive IDs are mostly neighbours on the ground (Z-order), so a mown patch is a short stretch of IDs.
        var near = Enumerable.Range(1, roots.Length - 1).Count(i => Vector3.Distance(roots[i].position, roots[i - 1].position) < 1f);
        Assert.True(near > roots.Length * 0.9, $"{near} of {roots.Length}");
    }

    [Fact]
    public void A_painting_file_reads_back_exactly_and_a_broken_file_is_refused_with_its_name()
    {
        // A fresh name for each run keeps parallel runs apart. The folder is not created here:
        // Write has to do it, and the broken files below rely on that.
        var folder = Path.Combine(Path.GetTempPath(), "nursery-grass-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "Field" + GrassRootsFile.Suffix);
            var roots = GrassPainter.Paint(new GrassPaintSettings { Size = new Vector2(3f, 3f), Density = 10f });
            GrassRootsFile.Write(path, roots);
            // A header of 12 bytes is followed by fixed-size records, so the length follows from
            // the root count alone.
            Assert.Equal(12 + roots.Length * GrassData.Stride, new FileInfo(path).Length);
            Assert.Equal(roots, GrassRootsFile.Read(path));

            var bytes = File.ReadAllBytes(path);
            (string Name, byte[] Bytes, string Message)[] broken =
            [
                ("header", [.. "XXXX"u8, .. bytes[4..]], "not a grass painting"),
                ("version", [.. bytes[..4], 9, 0, 0, 0, .. bytes[8..]], "version 9"),
                ("truncated", bytes[..^5], "holds"),
            ];
            // The three copies damage the first four bytes, the version stored in the next four,
            // and the length, each leaving the rest as written so that only one check can refuse
            // it.
            foreach (var (name, content, message) in broken)
            {
                var file = Path.Combine(folder, name + GrassRootsFile.Suffix);
                File.WriteAllBytes(file, content);
                var error = Assert.Throws<InvalidDataException>(() => GrassRootsFile.Read(file));
                Assert.Contains(file, error.Message);
                Assert.Contains(message, error.Message);
            }
            Assert.Throws<ArgumentException>(() => GrassPainter.Paint(new GrassPaintSettings { Density = 0f }));
        }
        finally
        {
            // A failure before Write leaves no folder, and deleting a missing one would throw and
            // hide the first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
