/*
 * Paints the replay controls from the state held by a ReplaySession and a ReplayControls. Draw is
 * the way in: while a clip is being made it paints a full-window card and stops; otherwise it lays
 * down the tag, the banner, the panel, the timeline and then the buttons, later shapes covering
 * earlier ones. Layout sizes are multiplied by ReplayControls.Scale, handed down as k. Strings are
 * measured and drawn through one byte buffer that each Measure or Text call refills, so one
 * instance must not draw on two threads at once.
 */
namespace Tumbleyard.Platform.UI;

using System.Text;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Replay;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>
/// Draws a replay's controls in the window: a "REPLAY" tag with the speed at the top left, the drift warning across the
/// top when the replay no longer tells the round's story, and along the bottom the timeline with the highlights marked
/// (deaths red, hits amber) and the row of buttons.
/// </summary>
internal sealed unsafe class ReplayOverlayDrawing : IReplayOverlay
{
    static readonly RL.Color Panel = new(14, 17, 24, 214), ButtonFace = new(52, 60, 76, 255), ButtonHover = new(72, 84, 106, 255),
        ButtonOn = new(56, 132, 230, 255), TextColor = new(244, 246, 255, 255), Dim = new(170, 178, 196, 255),
        Track = new(64, 70, 84, 255), Played = new(120, 170, 240, 255), Hit = new(250, 184, 52, 255), Death = new(232, 62, 56, 255),
        Warning = new(170, 28, 24, 235), Good = new(30, 120, 64, 220);

    /// <summary>
    /// Holds the zero-terminated UTF-8 of the string encoded last; the next Measure or Text call
    /// overwrites it.
    /// </summary>
    readonly byte[] utf8 = new byte[512];

    public void Draw(ReplaySession s, ReplayControls c)
    {
        if (!Window.IsOpen) return; // no window, nothing to draw on
        float k = ReplayControls.Scale;
        RL.Rlgl.DisableBackfaceCulling();
        if (s.clip is { } clip)
        {
            // the round runs unseen while the clip is made: a card stands in for the picture
            DrawClipCard(s, clip, k);
            // This exit skips the end of the method, so it has to turn culling back on itself for
            // whatever is drawn next.
            RL.Rlgl.EnableBackfaceCulling();
            return;
        }
        DrawTag(s, k);
        DrawBanner(s, c, k);
        var p = ReplayControls.Panel;
        DrawRectangleRounded(new RL.Rectangle(p.X, p.Y, p.Z, p.W), 0.22f, 8, Panel);
        DrawTimeline(s, k);
        // While leaving, the text takes the place of the buttons: centred across the panel, and at
        // the height of the play button's rectangle.
        if (s.leaving)
        {
            // the buttons give way to what is happening: the rest of the round runs unseen
            var row = ReplayControls.RectOf(ReplayControls.Control.PlayPause);
            // The cast cuts the fraction off, so a progress of 0.996 reads 99%.
            string text = $"Going back to the round's end…  {(int)(s.progress * 100f)}%";
            Text(text, p.X + (p.Z - Measure(text, 24f * k)) * 0.5f, row.Y + (row.W - 24f * k) * 0.5f, 24f * k, TextColor);
        }
        else foreach (var (control, _) in ReplayControls.Buttons) DrawButton(s, c, control, k);
        RL.Rlgl.EnableBackfaceCulling();
    }

    void DrawTag(ReplaySession s, float k)
    {
        // Both slow speeds are exact in binary, so comparing floats for equality works here; every
        // other speed is labelled 1×.
        string speed = s.clock.speed switch { 0.5f => "½×", 0.25f => "¼×", _ => "1×" };
        if (s.clock.paused) speed = "paused at " + speed;
        string cam = s.orbiting ? " · orbit camera" : "";
        string text = $"REPLAY  {speed}{cam}";
        // The 48 units of padding are 36 before the text, where the red dot sits, and 12 after it.
        float w = Measure(text, 26f * k) + 48f * k;
        // just above the controls, clear of the game's own corners
        float x = ReplayControls.Panel.X, y = ReplayControls.Panel.Y - 54f * k;
        DrawRectangleRounded(new RL.Rectangle(x, y, w, 44f * k), 0.5f, 8, Panel);
        DrawCircleV(new Vector2(x + 20f * k, y + 22f * k), 7f * k, Death);
        Text(text, x + 36f * k, y + 8f * k, 26f * k, TextColor);
    }

    void DrawClipCard(ReplaySession s, HighlightClip clip, float k)
    {
        // Fully opaque, unlike the panel colour, so nothing drawn earlier shows through the card.
        DrawRectangle(0, 0, Screen.width, Screen.height, new RL.Color(14, 17, 24, 255));
        string title = "Making the clip";
        string what = clip.moment.label;
        float share = (float)s.ClipProgress;
        // Zero frames drawn during the Drawing stage means the run-up is still playing; a stage
        // other than Drawing is worded as the way back.
        string step = clip.stage == HighlightClip.Stage.Drawing
            ? clip.FramesDrawn == 0 ? "Playing the round up to the moment…" : $"Drawing frame {clip.FramesDrawn} of {clip.FrameCount}"
            : "Back to where you were…";
        float cx = Screen.width * 0.5f, cy = Screen.height * 0.5f;
        Text(title, cx - Measure(title, 40f * k) * 0.5f, cy - 90f * k, 40f * k, TextColor);
        Text(what, cx - Measure(what, 24f * k) * 0.5f, cy - 36f * k, 24f * k, Hit);
        float bw = 480f * k, bh = 16f * k;
        DrawRectangleRounded(new RL.Rectangle(cx - bw * 0.5f, cy + 10f * k, bw, bh), 1f, 6, Track);
        // The played part starts at the track's left edge and covers it from there: a share of
        // 0.25 gives 120 of the 480 units. At zero it is left out.
        if (share > 0f) DrawRectangleRounded(new RL.Rectangle(cx - bw * 0.5f, cy + 10f * k, bw * share, bh), 1f, 6, Played);
        Text(step, cx - Measure(step, 20f * k) * 0.5f, cy + 40f * k, 20f * k, Dim);
    }

    void DrawBanner(ReplaySession s, ReplayControls c, float k)
    {
        // One message shows at a time: drift comes before the end of the round, and that before a
        // notice from the controls. With none of them, line stays null and nothing is drawn.
        string? line = null, detail = null;
        RL.Color color = Warning;
        if (s.drifted)
        {
            line = "This replay has drifted from the round";
            // An infinite gap has no distance to quote, so the sentence speaks of different
            // fighters instead.
            detail = float.IsInfinity(s.driftGap)
                ? $"From {s.driftTime:0.0} s the fighters in play are not the round's: what follows is not what happened."
                : $"At {s.driftTime:0.0} s a fighter stood {DriftCheck.Describe(s.driftGap)} from where it stood in the round: what follows is not what happened.";
        }
        else if (s.atEnd)
        {
            line = "End of the round";
            string verdict = s.Verdict();
            // The slice drops three characters, so Verdict must return a text that opens with "it
            // " or another lead of that length.
            detail = "The replay " + verdict[3..] + "."; // "it matched…" becomes "The replay matched…"
            // Green needs at least one matched checkpoint; with none compared successfully the
            // banner keeps the neutral panel colour.
            color = s.checkpointsMatched > 0 ? Good : Panel;
        }
        else if (c.notice is { } n) { line = n; color = Panel; }
        if (line is null) return;
        // The wider of the two lines sets the width, with 24 units of padding on either side.
        float w = Math.Max(Measure(line, 30f * k), detail is null ? 0f : Measure(detail, 20f * k)) + 48f * k;
        float h = (detail is null ? 54f : 84f) * k;
        float x = (Screen.width - w) * 0.5f, y = 22f * k;
        DrawRectangleRounded(new RL.Rectangle(x, y, w, h), 0.3f, 8, color);
        Text(line, x + 24f * k, y + 10f * k, 30f * k, TextColor);
        if (detail is not null) Text(detail, x + 24f * k, y + 48f * k, 20f * k, TextColor);
    }

    void DrawTimeline(ReplaySession s, float k)
    {
        var b = ReplayControls.Bar;
        DrawRectangleRounded(new RL.Rectangle(b.X, b.Y, b.Z, b.W), 1f, 6, Track);
        // The floor keeps the divisions below from dividing by zero when the recording is empty.
        double length = Math.Max(1e-3, s.length);
        float played = Math.Clamp((float)(s.elapsed / length), 0f, 1f);
        if (played > 0f) DrawRectangleRounded(new RL.Rectangle(b.X, b.Y, b.Z * played, b.W), 1f, 6, Played);
        var h = s.recording.highlights;
        for (int i = 0; i < h.Count; i++)
        {
            // Highlight times are on the round's game clock, so the recording's start is taken off
            // first: t = 42 with a start of 12 and a length of 60 gives 0.5, the middle of the
            // bar. The clamp keeps marks outside the recording on its ends.
            float f = Math.Clamp((float)((h[i].t - s.recording.startGameTime) / length), 0f, 1f);
            float x = b.X + b.Z * f;
            var col = h[i].death ? Death : Hit;
            // Half the diamond's height, larger for the current highlight. With r = 6k the lower
            // tip is 2k above the bar, the middle 8k and the top 14k.
            float r = (i == s.currentHighlight ? 9f : 6f) * k;
            // a diamond above the bar
            var top = new Vector2(x, b.Y - 2f * k - 2f * r);
            var mid = new Vector2(x, b.Y - 2f * k - r);
            // The two halves share the diamond's horizontal middle. Corners run counter-clockwise
            // on screen, the order raylib expects of a triangle.
            DrawTriangle(top, mid + new Vector2(-r, 0), mid + new Vector2(r, 0), col);
            DrawTriangle(mid + new Vector2(-r, 0), new Vector2(x, b.Y - 2f * k), mid + new Vector2(r, 0), col);
            DrawRectangleRec(new RL.Rectangle(x - 1f * k, b.Y, 2f * k, b.W), col);
        }
        // Drawn after the marks, so the playhead stays visible when it passes one.
        DrawCircleV(new Vector2(b.X + b.Z * played, b.Y + b.W * 0.5f), 10f * k, TextColor);
        string time = $"{Clock(s.elapsed)} / {Clock(length)}";
        Text(time, b.X + b.Z + 20f * k, b.Y - 6f * k, 24f * k, Dim);
    }

    static string Clock(double seconds)
    {
        // Minutes, seconds and tenths are all cut rather than rounded, so they cannot disagree:
        // 83.47 reads 1:23.4, and 59.96 reads 0:59.9, not 0:60.0. Negative times count as zero.
        int whole = (int)Math.Max(0, seconds);
        return $"{whole / 60}:{whole % 60:00}.{(int)(Math.Max(0, seconds) * 10) % 10}";
    }

    void DrawButton(ReplaySession s, ReplayControls c, ReplayControls.Control control, float k)
    {
        var r = ReplayControls.RectOf(control);
        bool on = c.IsOn(control);
        var face = on ? ButtonOn : c.hover == control ? ButtonHover : ButtonFace;
        // The pressed look needs the pointer to be still over the button; sliding off while
        // holding brings back the on or plain face.
        if (c.pressed == control && c.hover == control) face = ButtonOn;
        DrawRectangleRounded(new RL.Rectangle(r.X, r.Y, r.Z, r.W), 0.35f, 8, face);
        string caption = c.Caption(control);
        float size = 22f * k;
        float icon = 0f;
        if (control == ReplayControls.Control.PlayPause)
        {
            // a drawn symbol: two bars while playing, a triangle while paused
            float cx = r.X + 22f * k, cy = r.Y + r.W * 0.5f, a = 9f * k;
            if (s.clock.paused) DrawTriangle(new Vector2(cx - a * 0.6f, cy - a), new Vector2(cx - a * 0.6f, cy + a), new Vector2(cx + a, cy), TextColor);
            else
            {
                DrawRectangleRec(new RL.Rectangle(cx - a * 0.8f, cy - a, a * 0.55f, 2f * a), TextColor);
                DrawRectangleRec(new RL.Rectangle(cx + a * 0.25f, cy - a, a * 0.55f, 2f * a), TextColor);
            }
            // Room kept at the left for the symbol; the caption is centred in what remains. In a
            // button 100 wide, an 18-wide reserve and a 40-wide caption put the text at 39.
            icon = 18f * k;
        }
        float w = Measure(caption, size);
        Text(caption, r.X + icon + (r.Z - icon - w) * 0.5f, r.Y + (r.W - size) * 0.5f, size, TextColor);
    }

    /// <summary>
    /// Uses the same cut, size rounding and letter spacing as Text, so a width measured here fits
    /// what Text draws. Change them in both places together.
    /// </summary>
    float Measure(string text, float px)
    {
        int n = Encode(text);
        var font = Font.Default;
        int size = Math.Max(6, (int)MathF.Round(px));
        var f = font.AtSize(size);
        fixed (byte* p = utf8) return n == 0 ? 0f : MeasureTextEx(f, (sbyte*)p, size, font.IsBuiltIn(f) ? size / 10f : 0f).X;
    }

    void Text(string text, float x, float y, float px, RL.Color color)
    {
        if (Encode(text) == 0) return;
        var font = Font.Default;
        int size = Math.Max(6, (int)MathF.Round(px));
        var f = font.AtSize(size);
        // Whole-pixel positions keep the glyphs from being smeared between pixels. The built-in
        // font needs spacing of a tenth of its size; other fonts get none.
        fixed (byte* p = utf8) DrawTextEx(f, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, font.IsBuiltIn(f) ? size / 10f : 0f, color);
    }

    int Encode(string text)
    {
        // Keeps at most the first 200 UTF-16 units; the zero byte after them marks the end for
        // raylib, which reads C strings.
        int n = Encoding.UTF8.GetBytes(text.AsSpan(0, Math.Min(text.Length, 200)), utf8);
        utf8[n] = 0;
        return n;
    }
}
