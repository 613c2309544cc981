using System.Globalization;

namespace Engine.Overlay;

/// <summary>
/// The overlay's frame timings: CPU frame, drawing and GPU device work as numbers and a graph, then
/// each stage of the last frame and each of the host's render passes.
/// </summary>
public sealed class TimingsPanel(DevOverlay overlay)
{
    private static readonly string[] s_stageNames =
        ["input", "starts", "physics steps", "updates", "routines and tweens", "late updates", "UI build", "drawing", "end of frame"];

    // Labels made once: the selected preset is marked, and a steady frame allocates nothing.
    private static readonly string[] s_qualityNames = ["low", "medium", "high"];
    private static readonly string[] s_qualityChosen = ["[low]", "[medium]", "[high]"];

    public OverlayWindow Window { get; } = new("Frame timings", new Rect(600, 8, 300, 130));

    /// <summary>Lays out the panel's window for this frame.</summary>
    public void Draw(OverlayGui gui)
    {
        var t = overlay.Timings;
        gui.Begin(Window);
        Span<char> buffer = stackalloc char[64];
        // First, so the switch stays in sight however short the window is.
        if (EngineRuntime.Current.FindSubsystem<QualitySettings>() is { } quality) DrawQuality(gui, quality);
        gui.Label(Compose(buffer, "CPU frame ", t.LastCpu, " ms"));
        gui.SameLine();
        gui.Label(Compose(buffer, "draw ", t.LastDraw, " ms"), gui.Style.Accent);
        gui.SameLine();
        gui.Label(Compose(buffer, "GPU ", t.LastGpu, " ms"), gui.Style.Warning);
        var max = MathF.Max(16.7f, t.MaxTotal());
        gui.Graph(t.Cpu, t.Draw, t.Gpu, t.Start, t.Count, max, 56f, gui.Style.Graph, gui.Style.Accent, gui.Style.Warning);
        gui.Label(Compose(buffer, "scale ", max, " ms"), gui.Style.DimText);
        gui.SameLine();
        var (dispatches, draws) = overlay.GpuWork;
        gui.Label(Count(buffer, GpuDevice.HasCurrent ? GpuDevice.Current.Name : "no GPU device", dispatches, draws), gui.Style.DimText);
        var stages = EngineRuntime.Current.FrameStages;
        gui.Separator();
        for (var i = 0; i < s_stageNames.Length; i++)
            gui.LabelValue(s_stageNames[i], Compose(buffer, "", (float)stages.Milliseconds((FrameStage)i), " ms"));
        if (stages.Passes is { } passes)
        {
            gui.Indent();
            for (var i = 0; i < passes.PassCount; i++)
                gui.LabelValue(passes.PassName(i), Compose(buffer, "", (float)passes.PassMilliseconds(i), " ms"));
            gui.Unindent();
        }
        gui.LabelValue("GPU work", Compose(buffer, "", t.LastGpu, " ms"));
        gui.End();
    }

    /// <summary>The quality presets as buttons; pressing one switches to it at once.</summary>
    private static void DrawQuality(OverlayGui gui, QualitySettings quality)
    {
        gui.Label("quality", gui.Style.DimText);
        for (var i = 0; i < s_qualityNames.Length; i++)
        {
            gui.SameLine();
            var level = (QualityLevel)i;
            if (gui.Button(level == quality.Level ? s_qualityChosen[i] : s_qualityNames[i], 0x51A1 + i)) quality.Set(level);
        }
    }

    private static ReadOnlySpan<char> Count(Span<char> buffer, ReadOnlySpan<char> device, int dispatches, int draws)
    {
        var n = 0;
        void Put(ReadOnlySpan<char> text, Span<char> into, ref int at)
        {
            var k = Math.Min(text.Length, into.Length - at);
            text[..k].CopyTo(into[at..]);
            at += k;
        }
        Put(device, buffer, ref n);
        Put(": ", buffer, ref n);
        dispatches.TryFormat(buffer[n..], out var w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(" dispatch, ", buffer, ref n);
        draws.TryFormat(buffer[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(" draw", buffer, ref n);
        return buffer[..n];
    }

    private static ReadOnlySpan<char> Compose(Span<char> buffer, ReadOnlySpan<char> prefix, float value, ReadOnlySpan<char> suffix)
    {
        prefix.CopyTo(buffer);
        var n = prefix.Length;
        value.TryFormat(buffer[n..], out var written, "0.00", CultureInfo.InvariantCulture);
        n += written;
        suffix.CopyTo(buffer[n..]);
        return buffer[..(n + suffix.Length)];
    }
}
