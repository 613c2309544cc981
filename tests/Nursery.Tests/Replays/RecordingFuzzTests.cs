/*
 * Takes one good recording, damages copies of it in memory and checks what comes of each. Open
 * reads a copy directly and sums up the outcome, while ReplayProgram runs the whole program on a
 * copy written to disk. RecordingLayout supplies the expected answers: which block a byte lies in,
 * where each frame ends and where each field can be overwritten. The exhaustive bit and cut tests
 * stay in memory; the field test sends its readable cases and a sample of its refused ones through
 * the program as well. The recording's bytes are shared by the tests, so each works on a copy.
 */
using System.Buffers.Binary;
using Engine;
using static Nursery.Tests.Replays.RecordingLayout;

namespace Nursery.Tests.Replays;

/// <summary>
/// Damaged recordings: every single flipped bit, every truncation and every field set to its bounds
/// (with its block sealed again, so the bounds checks rather than the checksum are what is tried).
/// Each ends in a full match or a refusal naming where (exit 2, or 6 for a run that differs), allocates
/// no more than a few times the file's size to read it, and never hangs.
/// </summary>
[Collection(WindowsInThisProcess.Name)]
public sealed class RecordingFuzzTests(FuzzRecording recorded) : IClassFixture<FuzzRecording>
{
    /// <summary>
    /// The same array the fixture hands to every test in this class: clone or slice it before
    /// changing a byte, or later tests start from a damaged file.
    /// </summary>
    private readonly byte[] _file = recorded.Bytes;
    private readonly RecordingLayout _layout = RecordingLayout.Of(recorded.Bytes);

    /// <summary>What opening a file gave: the recording's frames, or the refusal.</summary>
    private sealed record Opened(int? Frames, bool Partial, string? Refusal, int? DamagedFrame, long Allocated);

    /// <summary>
    /// Reads a file to its end and turns the outcome into a value. DamagedFrame has three meanings:
    /// a frame's index, -1 when the damage names no frame (the header), and null when the file was
    /// read or was refused with a plain InvalidDataException.
    /// </summary>
    private static Opened Open(byte[] bytes)
    {
        // The counter covers this thread only, so tests running beside this one don't add to the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            using var recording = RunRecording.Read("fuzz.nrec", bytes);
            // Frames are made only as they are asked for, so the loop has to run to the end for
            // their cost, and any refusal they raise, to count.
            while (recording.ReadFrame() is not null)
            {
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return new Opened(recording.FrameCount, recording.EndsInPartialFrame, null, null, allocated);
        }
        catch (RecordingDamagedException ex)
        {
            return new Opened(null, false, ex.Message, ex.Frame ?? -1, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        catch (InvalidDataException ex)
        {
            return new Opened(null, false, ex.Message, null, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    // Opening checks the whole file before a frame runs, holding the header only; reading every frame
    // then makes each one in turn. All of it together stays within a few times the file's size.
    private static void AssertBounded(Opened opened, int size, string what)
        => Assert.True(opened.Allocated <= 4L * size + 256 * 1024, $"{what}: opening and reading allocated {opened.Allocated} bytes for a file of {size}");

    /// <summary>
    /// A block runs from its length to the end of its closing checksum, End excluded, and the next
    /// begins right there. The result is an index into Blocks, where 0 is the header: byte 12 gives
    /// 0, while bytes 0 to 11, the name and version, give -1.
    /// </summary>
    private int BlockAt(int offset) => _layout.Blocks.FindIndex(b => offset >= b.Start && offset < b.End);

    [Fact]
    public void Every_single_flipped_bit_is_refused_naming_the_frame_it_is_in()
    {
        // One working copy serves all the flips, since each is undone before the next.
        var mutated = (byte[])_file.Clone();
        var missed = new List<string>();
        for (var offset = 0; offset < _file.Length; offset++)
        {
            var block = BlockAt(offset);
            for (var bit = 0; bit < 8; bit++)
            {
                mutated[offset] ^= (byte)(1 << bit);
                var opened = Open(mutated);
                // The same mask a second time restores the byte: for bit 3 the mask is 0x08, and
                // flipping it twice changes nothing. Without this the damage would pile up and the
                // named frame could be an earlier one.
                mutated[offset] ^= (byte)(1 << bit);
                AssertBounded(opened, _file.Length, $"bit {bit} of byte {offset}");
                // Before the header block lie the name and the version; Blocks[0] is the header (-1); a frame's index is its block's less one.
                int? expected = block < 0 ? null : block - 1;
                // Misses are collected instead of failing at the first, so the final message shows
                // whether one spot or a whole stretch of the file goes unnoticed.
                if (opened.Refusal is null) missed.Add($"bit {bit} of byte {offset} was read as {opened.Frames} frames");
                else if (opened.DamagedFrame != expected)
                    missed.Add($"bit {bit} of byte {offset} (block {block}) was named as frame {opened.DamagedFrame}: {opened.Refusal}");
            }
        }
        Assert.True(missed.Count == 0, $"{missed.Count} of {_file.Length * 8} flips: " + string.Join("\n", missed.Take(20)));
    }

    [Fact]
    public void A_file_cut_anywhere_ends_at_its_last_whole_frame_or_is_refused_inside_its_header()
    {
        for (var cut = 0; cut < _file.Length; cut++)
        {
            var opened = Open(_file[..cut]);
            // The allowance shrinks with the cut, but its fixed part stays: a cut at 0 may still
            // allocate 262,144 bytes.
            AssertBounded(opened, cut, $"cut at {cut}");
            if (cut < _layout.FramesStart)
            {
                Assert.True(opened.Refusal is not null, $"cut at {cut} inside the header was read");
                // A header cut short must come as the plain refusal, not as damage: the -1 that a
                // flipped header bit gives would fail here.
                Assert.Null(opened.DamagedFrame);
                continue;
            }
            // The header block is skipped, and a frame counts only once its closing checksum is
            // inside the cut. With frames ending at 300 and 420, a cut at 350 leaves one whole
            // frame and a partial one; a cut at 420 leaves two and nothing partial.
            var whole = _layout.Blocks.Skip(1).Count(b => b.End <= cut);
            var atBoundary = cut == _layout.FramesStart || _layout.Blocks.Any(b => b.End == cut);
            Assert.True(opened.Frames == whole && opened.Partial == !atBoundary, $"cut at {cut}: {opened}, expected {whole} frames");
        }
    }

    // Values at and past the bounds of each type; the sizes stay, so the block is sealed again around them.
    private static IEnumerable<(string Label, Action<byte[], Field> Set)> Bounds(Field field)
    {
        // Yields setters rather than finished files, so the caller can apply each to its own fresh
        // copy. Every setter writes exactly the field's bytes or fewer, and nothing after it
        // moves.
        switch (field.Type)
        {
            case FieldType.Byte:
            case FieldType.Bool:
                foreach (var v in new byte[] { 0, 1, 2, 17, 127, 255 }) yield return ($"{v}", (f, x) => f[x.Offset] = v);
                break;
            case FieldType.UShort:
                foreach (var v in new ushort[] { 0, 1, 3, 0xFFFF }) yield return ($"{v}", (f, x) => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(x.Offset), v));
                break;
            case FieldType.Int:
                foreach (var v in new[] { 0, -1, 1, 2, 17, 100_000, int.MaxValue, int.MinValue })
                    yield return ($"{v}", (f, x) => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(x.Offset), v));
                // These two work from the value already in the file, so a count or length is off
                // by just one: still plausible in itself, but at odds with the data that follows.
                yield return ("one more", (f, x) => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(x.Offset), BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(x.Offset)) + 1));
                yield return ("one less", (f, x) => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(x.Offset), BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(x.Offset)) - 1));
                break;
            case FieldType.Long:
                // The last value is the first tick count that a DateTime can't hold.
                foreach (var v in new[] { 0L, -1L, long.MaxValue, long.MinValue, DateTime.MaxValue.Ticks + 1 })
                    yield return ($"{v}", (f, x) => BinaryPrimitives.WriteInt64LittleEndian(f.AsSpan(x.Offset), v));
                break;
            case FieldType.ULong:
                foreach (var v in new[] { 0UL, ulong.MaxValue }) yield return ($"{v}", (f, x) => BinaryPrimitives.WriteUInt64LittleEndian(f.AsSpan(x.Offset), v));
                break;
            case FieldType.Float:
                // float.Epsilon is the smallest number above zero, not a rounding tolerance, so it
                // passes a check for "greater than zero" while being of no practical size.
                foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1f, 11f, 1e30f, -1e30f, float.Epsilon })
                    yield return ($"{v}", (f, x) => BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(x.Offset), v));
                break;
            case FieldType.Double:
                foreach (var v in new[] { double.NaN, double.PositiveInfinity, -1.0, 0.0, 1e300 })
                    yield return ($"{v}", (f, x) => BinaryPrimitives.WriteDoubleLittleEndian(f.AsSpan(x.Offset), v));
                break;
            case FieldType.Text:
                // The length's first byte at 0, at 127 and as a run that never ends; the first letter not UTF-8.
                yield return ("empty", (f, x) => f[x.Offset] = 0);
                // 127 is the largest length that fits in one byte. 0xFF, in the next case, has the
                // top bit set, which makes a reader go on into the text's own bytes for more of
                // the length.
                yield return ("127 bytes", (f, x) => f[x.Offset] = 127);
                yield return ("an endless length", (f, x) => f[x.Offset] = 0xFF);
                // A size of 1 is an empty text, only its length byte; writing at the next offset
                // would then hit the following field.
                if (field.Size > 1) yield return ("not UTF-8", (f, x) => f[x.Offset + 1] = 0xC3);
                if (field.Size > 1) yield return ("another letter", (f, x) => f[x.Offset + 1] ^= 0x01);
                break;
        }
    }

    /// <summary>The first and last place of every field, in the header and in the frames.</summary>
    private IEnumerable<Field> FieldsToTry()
    {
        // Fields are records compared by value, offset included, so a name that occurs once is
        // held once although it is added as both first and last.
        var picked = new HashSet<Field>();
        foreach (var group in _layout.Fields.GroupBy(f => f.Name))
        {
            picked.Add(group.First());
            picked.Add(group.Last());
        }
        // Filtering the full list keeps the fields in file order, which makes the case order the
        // same on each run.
        return _layout.Fields.Where(picked.Contains);
    }

    /// <summary>
    /// Makes each damaged file and opens it at once in memory. The bytes are kept beside the
    /// result, because the caller may write them to disk later; hence a clone per case.
    /// </summary>
    private List<(string What, byte[] File, Opened Opened)> BoundCases()
    {
        var cases = new List<(string, byte[], Opened)>();
        foreach (var field in FieldsToTry())
        {
            foreach (var (label, set) in Bounds(field))
            {
                var mutated = (byte[])_file.Clone();
                set(mutated, field);
                // Field.Block is -1 for the version and for the header's fields alike, so the name
                // tells them apart: the version lies outside any block and has nothing to seal.
                // Frame n is Blocks[n + 1], so a field in frame 0 seals Blocks[1].
                var block = field.Block < 0 ? (field.Name == "version" ? null : _layout.Blocks[0]) : _layout.Blocks[field.Block + 1];
                if (block is not null) Seal(mutated, block);
                // A bound may be the value already there, such as 0 in a field that holds 0; that
                // file is undamaged and proves nothing.
                if (mutated.AsSpan().SequenceEqual(_file)) continue;
                cases.Add(($"{field.Name} (frame {field.Block}) set to {label}", mutated, Open(mutated)));
            }
        }
        return cases;
    }

    [Fact]
    public void Every_field_set_to_its_bounds_replays_in_full_or_is_refused_with_exit_2_or_6()
    {
        var cases = BoundCases();
        // Guards against passing on too little: if the recording or the layout lost fields, the
        // loop below would quietly check fewer cases.
        Assert.True(cases.Count >= 500, $"only {cases.Count} cases");
        var folder = Directory.CreateTempSubdirectory("nursery-fuzz-").FullName;
        try
        {
            var through = new List<(int Index, string What, byte[] File, Opened Opened)>();
            // Counts refused cases so that the first of every ten goes on to the program: numbers
            // 0, 10, 20 and so on.
            var refused = 0;
            foreach (var (what, file, opened) in cases)
            {
                AssertBounded(opened, file.Length, what);
                // A refusal at opening is the reader's alone: checked in memory, with a sample through the program.
                if (opened.Refusal is not null && refused++ % 10 != 0) continue;
                // The count before adding becomes the index, which names the case's file and puts
                // the problems back in order after the parallel run.
                through.Add((through.Count, what, file, opened));
            }
            // Each replay is headless, on its own thread and file: a few at once.
            var problems = new System.Collections.Concurrent.ConcurrentBag<(int Index, string Problem)>();
            Parallel.ForEach(through, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
            {
                var path = Path.Combine(folder, $"case-{c.Index}.nrec");
                File.WriteAllBytes(path, c.File);
                var (code, output, error) = ReplayProgram.Run("--headless", "--replay", path);
                // A case refused in memory must end in exit 2 with an error that names the file.
                // One that opened may replay in full, be refused during the run or differ, but
                // exit 0 counts only if the output reports all its frames. Any other exit code is
                // a problem in both groups.
                if (c.Opened.Refusal is not null && (code != 2 || !error.Contains("fuzz", StringComparison.Ordinal) && !error.Contains(path, StringComparison.Ordinal)))
                    problems.Add((c.Index, $"{c.What}: refused when opened ({c.Opened.Refusal}) but the program gave {code}: {error.Trim()}"));
                else if (c.Opened.Refusal is null && code == 0 && !output.Contains($"Replayed {c.Opened.Frames} frames", StringComparison.Ordinal))
                    problems.Add((c.Index, $"{c.What}: exit 0 without every one of {c.Opened.Frames} frames: {output.Trim()}"));
                else if (code is not (0 or 2 or 6))
                    problems.Add((c.Index, $"{c.What}: exit {code}: {error.Trim()}"));
            });
            Assert.True(problems.IsEmpty, $"{problems.Count} of {through.Count} replayed cases:\n" + string.Join("\n", problems.OrderBy(p => p.Index).Select(p => p.Problem).Take(20)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_recording_as_made_replays_every_frame()
    {
        var folder = Directory.CreateTempSubdirectory("nursery-fuzz-").FullName;
        try
        {
            var path = Path.Combine(folder, "inputs.nrec");
            File.WriteAllBytes(path, _file);
            var (code, output, error) = ReplayProgram.Run("--headless", "--replay", path);
            Assert.True(code == 0, error);
            // The expected count comes from the test's own layout, less the header block, so it
            // doesn't lean on the reader being tested.
            Assert.Contains($"Replayed {_layout.Blocks.Count - 1} frames", output);
            Assert.Contains("every frame matched", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a named pipe", "is not a regular file")]
    [InlineData("a device", "is not a regular file")]
    [InlineData("a folder", "is a folder")]
    [InlineData("an empty file", "is not a run recording")]
    public void What_is_not_a_regular_file_is_refused_at_once_without_waiting_on_it(string what, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("nursery-fuzz-").FullName;
        try
        {
            var path = Path.Combine(folder, "run.nrec");
            switch (what)
            {
                case "a named pipe":
                    // Opened to read, a pipe with no writer waits for one forever.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would leave no file, and the test would
                    // fail later on a misleading reason.
                    Assert.True(File.Exists(path), "mkfifo made no pipe");
                    break;
                // Reading this device never reaches an end, so a program that loaded it whole
                // would not return. Only the path changes; the cleanup still deletes the temporary
                // folder.
                case "a device": path = "/dev/zero"; break;
                case "a folder": Directory.CreateDirectory(path); break;
                // An empty file is a regular one, so it passes the file-type checks and is refused
                // for its content instead.
                default: File.WriteAllBytes(path, []); break;
            }
            var (code, _, error) = ReplayProgram.Run("--headless", "--replay", path);
            Assert.Equal(2, code);
            Assert.Contains(reason, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.97)]
    public void A_flipped_bit_or_a_cut_file_through_the_program_is_refused_naming_the_frame_or_replays_its_whole_frames(double at)
    {
        // Picks a byte a given share of the way through the frames, never in the header. With
        // frames from 200 to 1200, 0.5 gives byte 700; a share below 1 stays inside the file.
        var offset = _layout.FramesStart + (int)((_file.Length - _layout.FramesStart) * at);
        var frame = BlockAt(offset) - 1;
        var folder = Directory.CreateTempSubdirectory("nursery-fuzz-").FullName;
        try
        {
            var flipped = (byte[])_file.Clone();
            flipped[offset] ^= 0x10;
            var path = Path.Combine(folder, "flipped.nrec");
            File.WriteAllBytes(path, flipped);
            var (code, _, error) = ReplayProgram.Run("--headless", "--replay", path);
            Assert.Equal(2, code);
            Assert.Contains($"is damaged at frame {frame}", error);

            // Cut just after that byte: inside the frame, whose earlier frames are whole.
            var cut = Path.Combine(folder, "cut.nrec");
            File.WriteAllBytes(cut, _file[..(offset + 1)]);
            var (cutCode, output, cutError) = ReplayProgram.Run("--headless", "--replay", cut);
            Assert.True(cutCode == 0, cutError);
            // Frame indexes start at 0, so the damaged frame's index is also the number of whole
            // frames before it: a cut in frame 4 leaves frames 0 to 3, which is 4.
            Assert.Contains($"Replayed {frame} frames", output);
            Assert.Contains("partly written frame", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_run_in_format_version_1_still_replays_with_a_warning_that_it_has_no_checksums()
    {
        var folder = Directory.CreateTempSubdirectory("nursery-fuzz-").FullName;
        try
        {
            var path = Path.Combine(folder, "old.nrec");
            // The payloads are the same bytes as in the current format, so the replay must reach
            // the same frame count.
            File.WriteAllBytes(path, _layout.ToVersion1());
            var (code, output, error) = ReplayProgram.Run("--headless", "--replay", path);
            Assert.True(code == 0, error);
            Assert.Contains($"Replayed {_layout.Blocks.Count - 1} frames", output);
            // The warning goes to the error output although the exit code is 0, so error text
            // alone doesn't mean a failed replay.
            Assert.Contains("format version 1", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
