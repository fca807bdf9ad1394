namespace Tumbleyard.Platform.Core;

using System.Text.Json;
using Tumbleyard.Platform.Rendering;

/// <summary>Collects what a run did: timings, allocations and a timeline sampled every 0.1 s of game time.</summary>
public sealed class RunReport
{
    public const float SampleInterval = 0.1f;
    public static readonly List<ITimelineSampler> Samplers = new();
    public static readonly List<IReportSection> Sections = new();

    readonly List<double> frameMs = new(4096);
    readonly List<double> fixedMs = new(8192);
    readonly List<double> physicsMs = new(8192);
    readonly List<long> allocPerFrame = new(4096);
    // whether each frame built a scene or was a new scene's first frame (its starts): a load, not play
    readonly List<bool> loadFrame = new(4096);
    int loadFramesDue;
    // draw calls of each drawn frame (the window build)
    readonly List<double> drawCalls = new(4096);
    // The fixed steps of the frame being measured. The engine reports them from inside the measured span, so they go
    // into these arrays, which have room made for them between frames; the lists above grow outside the span.
    double[] stepTotalMs = new double[64], stepPhysicsMs = new double[64];
    int steps;
    readonly MemoryStream timeline = new();
    readonly Utf8JsonWriter timelineWriter;
    double nextSample;
    public string SceneName = "";
    public int Seed;

    readonly long debugBefore = Log.TotalWritten(LogLevel.Debug), warningsBefore = Log.TotalWritten(LogLevel.Warning), errorsBefore = Log.TotalWritten(LogLevel.Error);

    public RunReport()
    {
        timelineWriter = new Utf8JsonWriter(timeline);
        timelineWriter.WriteStartArray();
    }

    int eventsFrom;

    public void Attach()
    {
        Engine.FixedStepTimed += OnFixed;
        SceneManager.sceneLoaded += OnSceneLoaded;
        eventsFrom = RunEvents.Entries.Count;
    }

    public void Detach()
    {
        Engine.FixedStepTimed -= OnFixed;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    // the frame that builds a scene and the scene's first frame after it
    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => loadFramesDue = 2;

    void OnFixed(double total, double physics)
    {
        if (steps == stepTotalMs.Length) MakeRoomForSteps(2 * steps); // only a frame of more steps than any before it
        stepTotalMs[steps] = total;
        stepPhysicsMs[steps] = physics;
        steps++;
    }

    void MakeRoomForSteps(int n)
    {
        if (n <= stepTotalMs.Length) return;
        Array.Resize(ref stepTotalMs, n);
        Array.Resize(ref stepPhysicsMs, n);
    }

    /// <summary>Books a measured frame and the fixed steps it ran; called after the measured span, never inside it.</summary>
    public void AddFrame(double ms, long allocated)
    {
        frameMs.Add(ms);
        allocPerFrame.Add(allocated);
        loadFrame.Add(loadFramesDue > 0);
        if (loadFramesDue > 0) loadFramesDue--;
        if (SceneRenderer.Drawing) drawCalls.Add(SceneRenderer.LastDrawCalls);
        BookSteps();
    }

    void BookSteps()
    {
        for (int i = 0; i < steps; i++)
        {
            fixedMs.Add(stepTotalMs[i]);
            physicsMs.Add(stepPhysicsMs[i]);
        }
        MakeRoomForSteps(2 * steps); // room for a frame of twice as many steps as this one
        steps = 0;
    }

    float lastSampledScale = 1f;

    /// <summary>
    /// Takes a timeline sample when 0.1 s of game time has passed since the last one, and whenever the time scale has
    /// changed since the last sample (a slow motion far shorter than the interval still shows).
    /// </summary>
    public void MaybeSample(bool force = false)
    {
        bool scaleChanged = Time.timeScale != lastSampledScale;
        if (!force && !scaleChanged && Time.timeAsDouble + 1e-6 < nextSample) return;
        lastSampledScale = Time.timeScale;
        nextSample = Math.Max(nextSample + SampleInterval, Time.timeAsDouble + SampleInterval * 0.5);
        var w = timelineWriter;
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(Time.timeAsDouble, 4));
        w.WriteNumber("frame", Time.frameCount);
        w.WriteNumber("timeScale", Time.timeScale);
        foreach (var s in Samplers) s.WriteSample(w);
        w.WriteEndObject();
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    static void WriteStats(Utf8JsonWriter w, string name, List<double> v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Math.Round(Percentile(v, 0.5), 4));
        w.WriteNumber("p99", Math.Round(Percentile(v, 0.99), 4));
        w.WriteNumber("mean", v.Count == 0 ? 0 : Math.Round(v.Average(), 4));
        w.WriteNumber("max", v.Count == 0 ? 0 : Math.Round(v.Max(), 4));
        w.WriteEndObject();
    }

    public void Write(string path)
    {
        BookSteps(); // those of a frame the run did not finish
        timelineWriter.WriteEndArray();
        timelineWriter.Flush();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", SceneName);
        w.WriteNumber("seed", Seed);
        w.WriteNumber("frames", frameMs.Count);
        w.WriteNumber("fixedSteps", fixedMs.Count);
        w.WriteNumber("gameSeconds", Math.Round(Time.timeAsDouble, 4));
        w.WriteNumber("realSeconds", Math.Round(Time.unscaledTimeAsDouble, 4));
        WriteStats(w, "frameMs", frameMs);
        WriteStats(w, "fixedStepMs", fixedMs);
        WriteStats(w, "physicsStepMs", physicsMs);
        if (drawCalls.Count > 0) WriteStats(w, "drawCallsPerFrame", drawCalls);
        var allocs = allocPerFrame.ConvertAll(x => (double)x);
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("median", Percentile(allocs, 0.5));
        w.WriteNumber("p99", Math.Round(Percentile(allocs, 0.99)));
        w.WriteNumber("mean", allocs.Count == 0 ? 0 : Math.Round(allocs.Average(), 1));
        // steady state: the second half of the run, after start-up and warm-up
        var steady = allocs.Skip(allocs.Count / 2).ToList();
        w.WriteNumber("steadyMedian", Percentile(steady, 0.5));
        w.WriteNumber("steadyMean", steady.Count == 0 ? 0 : Math.Round(steady.Average(), 1));
        // steady play: the same half less the frames that loaded a scene (a level reloaded between rounds of waves)
        var play = new List<double>(steady.Count);
        int loads = 0;
        for (int i = allocs.Count / 2; i < allocs.Count; i++)
            if (loadFrame[i]) loads++;
            else play.Add(allocs[i]);
        w.WriteNumber("steadyPlayMedian", Percentile(play, 0.5));
        w.WriteNumber("steadyPlayMean", play.Count == 0 ? 0 : Math.Round(play.Average(), 1));
        w.WriteNumber("steadyLoadFrames", loads);
        w.WriteEndObject();
        // only what this run logged, not what came before it in the same process
        w.WriteNumber("logDebug", Log.TotalWritten(LogLevel.Debug) - debugBefore);
        w.WriteNumber("logWarnings", Log.TotalWritten(LogLevel.Warning) - warningsBefore);
        w.WriteNumber("logErrors", Log.TotalWritten(LogLevel.Error) - errorsBefore);
        RunEvents.Write(w, eventsFrom);
        foreach (var s in Sections) s.WriteSummary(w);
        w.WritePropertyName("timeline");
        w.WriteRawValue(timeline.ToArray(), skipInputValidation: true);
        w.WriteEndObject();
    }
}
