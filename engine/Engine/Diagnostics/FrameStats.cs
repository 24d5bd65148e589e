using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ovarek.Engine;

/// <summary>Frame times of a run ("--stats"): the host opens a frame, marks the end of each of its phases and
/// closes it; code anywhere may note what the frame is doing (a camera read-back, a localization). At the end
/// the report gives the count, mean, p95 and p99 and the worst frame with its phases and notes, and the worst frame of
/// each stretch of noted work (a noted frame and those up to <see cref="StretchTailFrames"/> frames after the last note
/// of it), so that each localization shows its own worst frame, including the one that first draws what it built.</summary>
public sealed class FrameStats
{
    static FrameStats? active;

    readonly List<float> milliseconds = [];
    readonly List<(string phase, double ms)> phases = [];
    readonly List<string> notes = [];
    readonly Stopwatch watch = new();
    double lastMark;
    Worst? worst;
    readonly Dictionary<string, (int frames, double sum, Worst worst)> byNote = new(StringComparer.Ordinal);
    readonly Dictionary<string, double> phaseSums = new(StringComparer.Ordinal);
    long frame;
    readonly List<Stretch> stretches = [];

    /// <summary>A stretch of noted work goes on this many frames after its last noted frame.</summary>
    public const int StretchTailFrames = 30;

    sealed class Stretch(long first)
    {
        public long First = first, LastNoted = first, Last = first;
        public Worst? Worst;
    }

    sealed record Worst(long Frame, double Ms, double AtSeconds, string Scene, (string phase, double ms)[] Phases, string[] Notes);

    /// <summary>Starts collecting; <see cref="Note"/> goes to this instance from now on.</summary>
    /// <param name="opensStretch">Which notes open or extend a stretch of noted work; every note when null (a note
    /// made in many frames, such as a repaint, would join everything into one stretch).</param>
    public FrameStats(Func<string, bool>? opensStretch = null)
    {
        this.opensStretch = opensStretch ?? (_ => true);
        active = this;
    }

    readonly Func<string, bool> opensStretch;

    public int Count => milliseconds.Count;

    /// <summary>Adds what the current frame is doing to the stats being collected; nothing when none are.</summary>
    public static void Note(string what)
    {
        var stats = active;
        if (stats is null) return;
        lock (stats.notes)
            if (!stats.notes.Contains(what)) stats.notes.Add(what);
    }

    /// <summary>Ends a phase of the frame being collected, from inside the frame (the backend's read-back).</summary>
    public static void MarkPhase(string phase) => active?.Mark(phase);

    public void BeginFrame()
    {
        phases.Clear();
        watch.Restart();
        lastMark = 0;
    }

    /// <summary>Ends a phase of the frame: the time since the previous mark goes to it.</summary>
    public void Mark(string phase)
    {
        double now = watch.Elapsed.TotalMilliseconds;
        phases.Add((phase, now - lastMark));
        lastMark = now;
    }

    public void EndFrame(string scene, double atSeconds)
    {
        double ms = watch.Elapsed.TotalMilliseconds;
        if (ms - lastMark > 0.0005) phases.Add(("other", ms - lastMark));
        Add(ms, scene, atSeconds);
    }

    /// <summary>A whole frame at once (tests and tools that time frames themselves).</summary>
    public void Add(double ms, string scene, double atSeconds)
    {
        frame++;
        milliseconds.Add((float)ms);
        string[] doing;
        lock (notes)
        {
            doing = notes.ToArray();
            notes.Clear();
        }
        Worst Now() => new(frame, ms, atSeconds, scene, phases.ToArray(), doing);
        if (worst is null || ms > worst.Ms) worst = Now();
        var open = stretches.Count > 0 && frame - stretches[^1].LastNoted <= StretchTailFrames ? stretches[^1] : null;
        if (doing.Any(opensStretch))
        {
            if (open is null) stretches.Add(open = new Stretch(frame));
            open.LastNoted = frame;
        }
        if (open is not null)
        {
            open.Last = frame;
            if (open.Worst is null || ms > open.Worst.Ms) open.Worst = Now();
        }
        foreach (var (phase, phaseMs) in phases)
            phaseSums[phase] = phaseSums.GetValueOrDefault(phase) + phaseMs;
        foreach (var note in doing)
        {
            var (frames, sum, w) = byNote.TryGetValue(note, out var seen) ? seen : (0, 0, null!);
            byNote[note] = (frames + 1, sum + ms, w is null || ms > w.Ms ? Now() : w);
        }
        phases.Clear();
    }

    public double Mean => milliseconds.Count == 0 ? 0 : milliseconds.Average(m => (double)m);

    /// <summary>The frame time that this share of frames (0..1) stays at or under (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (milliseconds.Count == 0) return 0;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"frames: {Count}, mean {Mean:0.00} ms ({(Mean > 0 ? 1000 / Mean : 0):0.0} fps), p95 {Percentile(0.95):0.00} ms, p99 {Percentile(0.99):0.00} ms");
        Describe(text, "worst", worst);
        foreach (var (note, (frames, sum, w)) in byNote.OrderBy(n => n.Key, StringComparer.Ordinal))
            Describe(text, string.Create(c, $"{note}: {frames} frames, mean {sum / frames:0.00} ms, worst"), w);
        for (int i = 0; i < stretches.Count; i++)
            Describe(text, string.Create(c, $"noted stretch {i + 1}, frames {stretches[i].First}-{stretches[i].Last}, worst"), stretches[i].Worst);
        if (phaseSums.Count > 0)
            text.Append("\nmean by phase: ").AppendJoin(", ", phaseSums.Select(p => string.Create(c, $"{p.Key} {p.Value / Count:0.00} ms")));
        return text.ToString();
    }

    static void Describe(StringBuilder text, string title, Worst? w)
    {
        if (w is null) return;
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"\n{title}: frame {w.Frame}, {w.Ms:0.00} ms, at {w.AtSeconds:0.0} s in \"{w.Scene}\"");
        if (w.Phases.Length > 0) text.Append(": ").AppendJoin(", ", w.Phases.Select(p => string.Create(c, $"{p.phase} {p.ms:0.00} ms")));
        if (w.Notes.Length > 0) text.Append("; doing: ").AppendJoin(", ", w.Notes);
    }

    /// <summary>Stops collecting notes.</summary>
    public void Stop()
    {
        if (active == this) active = null;
    }
}
