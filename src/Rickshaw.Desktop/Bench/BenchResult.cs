/*
 * Renders the finished figures of a benchmark run in two forms, an indented JSON document and a
 * Markdown table. Both walk the stages in their given order and draw on two sets of frame times
 * per stage, one for the game and one for the bare loop, which Ratio compares. Nothing is measured
 * here: the values come in through the constructor, and the two renderings depend on neither each
 * other nor a call order. The JSON is rounded figure by figure, while the table rounds through
 * format strings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rickshaw.Desktop;

/// <summary>The frame-time benchmark's figures, as JSON for the record and as a table for a reader.</summary>
internal sealed record BenchResult(
    int Cores,
    int Width,
    int Height,
    int FramesPerStage,
    int Rickshaw,
    double? StartupSeconds,
    long PeakWorkingSet,
    double RunSeconds,
    IReadOnlyList<BenchDriver.Stage> Stages)
{
    /// <summary>The frame budget at 60 frames a second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Gameplay frames may take this much longer than the bare loop's.</summary>
    public const double GameplayRatioTarget = 1.3;

    /// <summary>The game's median over the bare loop's, or null when the bare loop drew nothing to compare with.</summary>
    public static double? Ratio(BenchDriver.Stage s) => s.Bare.Count == 0 || s.Bare.Median <= 0 ? null : s.Game.Median / s.Bare.Median;

    /// <summary>The figures as an indented JSON document.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block matters: disposing the writer flushes its buffer into the stream, which
        // is read only after the block ends.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("benchmark", "window frame time");
            w.WriteStartObject("machine");
            w.WriteNumber("cores", Cores);
            w.WriteString("os", Environment.OSVersion.VersionString);
            w.WriteString("runtime", Environment.Version.ToString());
            w.WriteEndObject();
            w.WriteString("window", $"{Width}x{Height}");
            w.WriteNumber("framesPerStage", FramesPerStage);
            w.WriteNumber("stretchFrames", BenchDriver.StretchFrames);
            w.WriteNumber("rickshaw", Rickshaw);
            w.WriteNumber("budgetMs", Math.Round(BudgetMs, 2));
            // The key is written either way, with null for a start that was never reached, so a
            // reader can tell that from a start of 0 ms. 1.2344 seconds becomes 1234.
            if (StartupSeconds is { } startup)
            {
                w.WriteNumber("startToInteractiveMainMenuMs", Math.Round(startup * 1000, 0));
            }
            else
            {
                w.WriteNull("startToInteractiveMainMenuMs");
            }

            w.WriteNumber("peakWorkingSetMB", Math.Round(PeakWorkingSet / (1024.0 * 1024.0), 1));
            w.WriteNumber("runSeconds", Math.Round(RunSeconds, 1));
            w.WriteStartArray("stages");
            foreach (var s in Stages)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("scene", s.Scene);
                // A stage without a level leaves out the level and the distance altogether, unlike
                // the ratio, which stays present as null.
                if (s.Level is { } level)
                {
                    w.WriteNumber("level", level);
                }

                // A stage without a level reports false here even if its driving flag is set.
                w.WriteBoolean("driving", s.Driving && s.Level is not null);
                if (s.Level is not null)
                {
                    w.WriteNumber("metresDriven", Math.Round(s.Metres, 0));
                }

                w.WriteNumber("frames", s.Game.Count);
                Times(w, "game", s.Game);
                Times(w, "bare", s.Bare);
                w.WriteNumber("bareFrames", s.Bare.Count);
                w.WriteNumber("longestGameStepMs", Math.Round(s.LongestStepSeconds * 1000, 1));
                // Null when the bare loop has no frames or a median of zero. The JSON writer
                // throws on infinity and NaN, so such a quotient must not reach it.
                if (Ratio(s) is { } ratio)
                {
                    w.WriteNumber("ratio", Math.Round(ratio, 3));
                }
                else
                {
                    w.WriteNull("ratio");
                }

                // At least 1, so that a stage with no frames divides by one and gives finite
                // numbers that the writer accepts.
                var frames = Math.Max(1, s.Game.Count);
                w.WriteNumber("meshesPerFrame", Math.Round(s.Meshes / (double)frames, 1));
                w.WriteNumber("trianglesPerFrame", Math.Round(s.Triangles / (double)frames, 0));
                w.WriteNumber("bytesAllocatedPerFrame", Math.Round(s.Bytes / (double)frames, 1));
                // Frames become minutes at a nominal 60 a second, not by the clock: 600 frames are
                // 1/6 minute, so 2 collections give 12 a minute.
                w.WriteNumber("gen0CollectionsPerMinute", Math.Round(s.Collections / (frames / 60.0 / 60.0), 2));
                if (s.Note is { } note)
                {
                    w.WriteString("note", note);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The figures as a Markdown table.</summary>
    public string ToTable()
    {
        // Passed to each formatting call that prints measured numbers, so the decimal sign is a
        // point whatever the machine's locale.
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(ci, $"Window {Width}x{Height}, {Cores} cores, {FramesPerStage} frames per stage, rickshaw {Rickshaw}; frame work time in ms (budget {BudgetMs:F1})");
        b.AppendLine("| stage | median | p99 | bare median | bare p99 | ratio | meshes | triangles | B/frame |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var s in Stages)
        {
            var frames = Math.Max(1, s.Game.Count);
            var ratio = Ratio(s) is { } r ? r.ToString("F2", ci) : "-";
            // A note takes the place of the distance; a stage with neither a note nor a level
            // shows its name alone.
            var note = s.Note is not null ? $" ({s.Note})" : s.Level is not null ? string.Create(ci, $" ({s.Metres:F0} m driven)") : "";
            // The cells must keep the order and number of the header's columns above.
            b.AppendLine(ci, $"| {s.Name}{note} | {s.Game.Median:F2} | {s.Game.P99:F2} | {s.Bare.Median:F2} | {s.Bare.P99:F2} | {ratio} | {s.Meshes / (double)frames:F0} | {s.Triangles / (double)frames:F0} | {s.Bytes / (double)frames:F0} |");
        }

        var startup = StartupSeconds is { } t ? (t * 1000).ToString("F0", ci) + " ms" : "not reached";
        b.AppendLine(ci, $"Start to interactive main menu: {startup}; peak working set {PeakWorkingSet / (1024.0 * 1024.0):F0} MB");
        return b.ToString();
    }

    /// <summary>
    /// Writes one nested object, so it must be called while the stage's object is open. With no
    /// frames all four figures are 0.
    /// </summary>
    private static void Times(Utf8JsonWriter w, string name, FrameTimes t)
    {
        w.WriteStartObject(name);
        w.WriteNumber("medianMs", Math.Round(t.Median, 3));
        w.WriteNumber("p99Ms", Math.Round(t.P99, 3));
        w.WriteNumber("meanMs", Math.Round(t.Mean, 3));
        w.WriteNumber("maxMs", Math.Round(t.Max, 3));
        w.WriteEndObject();
    }
}
