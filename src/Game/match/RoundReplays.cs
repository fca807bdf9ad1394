namespace Tumbleyard.Game.Match;

using System.Text;
using System.Text.Json;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Replay;

/// <summary>
/// The game's side of watching a round again: the progress a replay keeps and gives back (each asset's fields as JSON,
/// by asset name), the fighters' hip positions the drift check compares, the hits and deaths the highlights are picked
/// from, and <see cref="WatchAgain"/> for the button where a round ends.
/// </summary>
public static class RoundReplays
{
    /// <summary>Where the videos' pacing is kept beside the assets.</summary>
    public const string AdsPacingKey = "#adsPacing";
    /// <summary>Where the kept level manager's own bookkeeping is kept beside the assets.</summary>
    public const string LevelBookKey = "#levelManager";

    /// <summary>The assets that make up the player's progress (handed in by content).</summary>
    public static Func<IEnumerable<DataAsset>?>? progressAssets;

    /// <summary>Records every load of these scenes as a round and wires the replays to this game's progress, fighters and hits.</summary>
    public static void Install(IEnumerable<string> roundScenes)
    {
        foreach (var s in roundScenes) ReplayHooks.roundScenes.Add(s);
        ReplayHooks.saveProgress = SaveProgress;
        ReplayHooks.restoreProgress = RestoreProgress;
        ReplayHooks.fighterPositions = FighterPositions;
        ReplayHooks.moments = Moments;
    }

    /// <summary>Shows the last round again (the round under way ends here). False, logged, when there is none to show.</summary>
    public static bool WatchAgain()
    {
        var round = RoundRecorder.Finish();
        if (round is null) { Log.Warning("Watch again: no round has been recorded"); return false; }
        return ReplaySession.Watch(round) is not null;
    }

    /// <summary>
    /// Makes a clip of the last round's strongest highlight (the round under way ends here) in the data folder, played again
    /// unseen; the round-over screen comes back as it was, and its clip line says where the file went or why there is none.
    /// </summary>
    public static bool ShareClip()
    {
        var round = RoundRecorder.Finish();
        if (round is null) { Log.Warning("Share clip: no round has been recorded"); return false; }
        return ReplaySession.ShareClip(round, null, out _) is not null;
    }

    static string? SaveProgress()
    {
        // a level's reward still waiting out its delay is the player's already: paid (in memory, the next save writes it)
        // before the progress is kept
        EngineObject.FindFirstObjectByType<LevelManager>()?.PayReward(save: false);
        var assets = progressAssets?.Invoke();
        if (assets is null) return null;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var a in assets)
            {
                w.WritePropertyName(a.name);
                w.WriteRawValue(JsonAsset.ToJson(a));
            }
            // the pacing of the videos between rounds: a round watched again is not one more round played
            if (EngineObject.FindFirstObjectByType<AdsManager>(includeInactive: true) is { } ads)
            {
                w.WriteStartObject(AdsPacingKey);
                w.WriteNumber("roundOverCount", ads.roundOverCount);
                w.WriteNumber("timeElapsedTime", ads.timeElapsedTime);
                w.WriteEndObject();
            }
            // the threshold before the latest level-up lives on the kept manager, not in an asset: the round began with it
            if (EngineObject.FindFirstObjectByType<LevelManager>(includeInactive: true) is { } levels)
            {
                w.WriteStartObject(LevelBookKey);
                w.WriteNumber("previousExpLeft", levels.previousExpLeft);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void RestoreProgress(string json)
    {
        var assets = progressAssets?.Invoke();
        if (assets is null) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { Log.Error($"A replay's progress could not be read: {e.Message}; the progress is left as it is"); return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error("A replay's progress is not an object; the progress is left as it is"); return; }
            foreach (var a in assets)
            {
                if (!doc.RootElement.TryGetProperty(a.name, out var value)) continue;
                if (!JsonAsset.TryApply(a, value.GetRawText(), out var error)) Log.Error($"A replay's progress for '{a.name}' could not be applied: {error}");
            }
            if (EngineObject.FindFirstObjectByType<AdsManager>(includeInactive: true) is { } ads && doc.RootElement.TryGetProperty(AdsPacingKey, out var pacing) && pacing.ValueKind == JsonValueKind.Object)
            {
                if (pacing.TryGetProperty("roundOverCount", out var n) && n.TryGetInt32(out int count)) ads.roundOverCount = count;
                if (pacing.TryGetProperty("timeElapsedTime", out var t) && t.TryGetSingle(out float elapsed)) ads.timeElapsedTime = elapsed;
            }
            if (EngineObject.FindFirstObjectByType<LevelManager>(includeInactive: true) is { } levels && doc.RootElement.TryGetProperty(LevelBookKey, out var book)
                && book.ValueKind == JsonValueKind.Object && book.TryGetProperty("previousExpLeft", out var prev) && prev.TryGetInt32(out int previous))
                levels.previousExpLeft = previous;
        }
    }

    static void FighterPositions(List<Vector3> into)
    {
        var live = FighterReport.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var h = live[i];
            if (!h) continue;
            into.Add(h.bodyPartsName.TryGetValue("hip", out var hip) && hip ? hip.transform.position : h.transform.position);
        }
    }

    static IEnumerable<ReplayMoment> Moments(double from)
    {
        foreach (var e in HitReport.Instance.Events)
        {
            if (e.t < from - 1e-6) continue;
            yield return e.death
                ? new ReplayMoment(e.t, 0f, true, $"{e.victim} goes down")
                : new ReplayMoment(e.t, e.m, false, $"{e.attacker} hits {e.victim} ({e.m:0})");
        }
    }
}
