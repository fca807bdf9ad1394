namespace Tumbleyard.Platform.Replay;

using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

// A recording as a file: the input script of --record with the round's scene, progress, checkpoints and highlights in its head.
public sealed partial class RoundRecording
{
    /// <summary>
    /// The fields a file adds to an input script's head (<c>"scene"</c> is written by the recorder itself):
    /// <c>"progress"</c> (the game's JSON), <c>"round": {"start", "end", "draws"}</c> (game times, and the random source's draws at the start), <c>"checkpoints": [{"frame", "at": [[x, y, z]...]}]</c>
    /// and <c>"highlights": [{"t", "m", "death", "label"}]</c>.
    /// </summary>
    public void AddHeader(List<(string name, string json)> header)
    {
        if (build is not null) header.Add(("build", JsonSerializer.Serialize(build)));
        if (progress is not null) header.Add(("progress", progress));
        header.Add(("round", $"{{\"start\": {N(startGameTime)}, \"end\": {N(endGameTime)}, \"draws\": {draws.ToString(CultureInfo.InvariantCulture)}}}"));
        var sb = new StringBuilder("[");
        for (int i = 0; i < CheckpointCount; i++)
        {
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append("{\"frame\": ").Append(checkpointFrames[i].ToString(CultureInfo.InvariantCulture)).Append(", \"at\": [");
            var at = Checkpoint(i);
            for (int j = 0; j < at.Length; j++)
                sb.Append(j == 0 ? "" : ", ").Append('[').Append(F(at[j].X)).Append(", ").Append(F(at[j].Y)).Append(", ").Append(F(at[j].Z)).Append(']');
            sb.Append("]}");
        }
        sb.Append(CheckpointCount == 0 ? "]" : "\n  ]");
        header.Add(("checkpoints", sb.ToString()));
        sb.Clear().Append('[');
        for (int i = 0; i < highlights.Count; i++)
        {
            var h = highlights[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append("{\"t\": ").Append(N(h.t)).Append(", \"m\": ").Append(F(h.m))
              .Append(", \"death\": ").Append(h.death ? "true" : "false").Append(", \"label\": ").Append(JsonSerializer.Serialize(h.label)).Append('}');
        }
        sb.Append(highlights.Count == 0 ? "]" : "\n  ]");
        header.Add(("highlights", sb.ToString()));
    }

    static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// A recording read from a file written by <c>--record</c>: its script as it stands, and what its head says of the round.
    /// A plain input script (no "scene") plays in <paramref name="defaultScene"/>. Null, with the reason, when it is not one.
    /// </summary>
    public static RoundRecording? FromFile(string path, string defaultScene, out string? error)
    {
        var text = ScriptedInput.ReadText(path, "replay", out error);
        if (text is null) return null;
        var script = ScriptedInput.Parse(text, path, out error);
        if (script is null) return null;
        if (script.frameTimes is not { Length: > 0 })
        {
            error = $"replay '{path}' has no \"frameTimes\": only a script written by --record can be replayed";
            return null;
        }
        var r = new RoundRecording { script = text, frames = script.frameTimes.Length, seed = script.seed ?? GameRandom.DefaultSeed, scene = defaultScene };
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.TryGetProperty("scene", out var scene))
            {
                if (scene.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(scene.GetString())) { error = $"replay '{path}': \"scene\" must be a scene name"; return null; }
                r.scene = scene.GetString()!;
            }
            if (root.TryGetProperty("build", out var build))
            {
                if (build.ValueKind != JsonValueKind.String) { error = $"replay '{path}': \"build\" must be the name of a build"; return null; }
                r.build = build.GetString();
            }
            if (root.TryGetProperty("progress", out var progress))
            {
                if (progress.ValueKind != JsonValueKind.Object) { error = $"replay '{path}': \"progress\" must be an object"; return null; }
                r.progress = progress.GetRawText();
            }
            if (root.TryGetProperty("round", out var round))
            {
                r.startGameTime = round.GetProperty("start").GetDouble();
                r.endGameTime = round.GetProperty("end").GetDouble();
                if (round.TryGetProperty("draws", out var draws)) r.draws = draws.GetInt64();
                if (r.draws < 0) { error = $"replay '{path}': \"draws\" must be 0 or more"; return null; }
            }
            if (root.TryGetProperty("checkpoints", out var cps))
                foreach (var cp in cps.EnumerateArray())
                {
                    int frame = cp.GetProperty("frame").GetInt32();
                    // a checkpoint is compared in the frame it names: frames out of order or past the end would never be reached
                    int previous = r.checkpointFrames.Count > 0 ? r.checkpointFrames[^1] : 0;
                    if (frame <= previous || frame > r.frames)
                    {
                        error = $"replay '{path}': checkpoint {r.checkpointFrames.Count} is at frame {frame}; checkpoints must come in order, " +
                                $"each after the last, from frame 1 to the recording's last, {r.frames}";
                        return null;
                    }
                    var at = cp.GetProperty("at");
                    r.checkpointFrames.Add(frame);
                    r.checkpointCounts.Add(at.GetArrayLength());
                    foreach (var v in at.EnumerateArray()) r.positions.Add(new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle()));
                }
            if (root.TryGetProperty("highlights", out var hs))
                foreach (var h in hs.EnumerateArray())
                    r.highlights.Add(new ReplayMoment(h.GetProperty("t").GetDouble(), h.GetProperty("m").GetSingle(),
                        h.GetProperty("death").GetBoolean(), h.GetProperty("label").GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            error = $"replay '{path}': its round fields are not as --record writes them ({e.Message})";
            return null;
        }
        if (r.endGameTime <= r.startGameTime)
        {
            double sum = 0;
            foreach (var dt in script.frameTimes) sum += dt;
            r.endGameTime = r.startGameTime + sum; // a plain recording: its real length stands in
        }
        error = null;
        return r;
    }
}
