namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

// Showing a replay in the window: the player's hands on the controls, the recorded frames that are due, then the picture.
public sealed partial class ReplaySession
{
    /// <summary>Real milliseconds a window frame spends running the rest of the round after "back".</summary>
    public const double LeaveMillisecondsPerFrame = 40;

    readonly InputState hands = new();
    /// <summary>
    /// The run's real time as the replay shows: where it stood when "Watch again" was pressed, plus every window frame since
    /// (the game's own clock is the round's while it shows). A scripted player's hands on the controls are timed by it.
    /// </summary>
    public double realTime { get; private set; }

    /// <summary>Share of the round already run (0 to 1), for the timeline and the way back.</summary>
    public float progress => frameTimes.Length == 0 ? 1f : (float)frame / frameTimes.Length;

    /// <summary>
    /// One window frame of the replay, <paramref name="real"/> seconds long: the window's own frame time, or the fixed
    /// length a run with a frame budget steps by, so that a scripted visit shows the same frames however busy the machine.
    /// </summary>
    public void WindowFrame(IWindowHost window, float real)
    {
        if (ended || loading) return;
        realTime += real;
        if (clip is not null)
        {
            // the clip's work takes the window frame; the screen says how far it has come
            ClipWork(LeaveMillisecondsPerFrame);
            if (!ended) Present(window);
            return;
        }
        hands.Clear();
        try { deviceBefore?.Sample(hands); }
        catch (Exception e) { Log.Error($"Input device failed: {e.Message}"); }
        if (scriptBefore is not null) scriptBefore.SampleAt(hands, realTime - scriptBefore.origin);
        if (!leaving) controls.Update(hands, real);

        if (leaving)
        {
            var host = Engine.Host;
            Engine.Host = null;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                while (!atEnd && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < LeaveMillisecondsPerFrame) RunFrame();
            }
            finally { Engine.Host = host; }
            if (atEnd)
            {
                End();
                return;
            }
        }
        else
        {
            int due = clock.FramesDue(real, frameTimes, frame);
            var host = Engine.Host;
            Engine.Host = null;
            try
            {
                for (int i = 0; i < due; i++) RunFrame();
                // no video is shown again: the frames it covered run unseen, as they ran in the round
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                while (Services.AdService.isShowing && !atEnd && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < LeaveMillisecondsPerFrame)
                    RunFrame();
            }
            finally { Engine.Host = host; }
            if (Services.AdService.isShowing) clock.Settle();
        }
        Present(window);
    }

    /// <summary>
    /// One headless loop of the replay: a scripted player's hands on the controls (timed on <see cref="realTime"/>, as in
    /// the window), then the round's next frame; after "back" the rest of the round, and the game is given back.
    /// </summary>
    public void HeadlessFrame(float real)
    {
        if (ended || loading) return;
        realTime += real;
        hands.Clear();
        if (scriptBefore is not null) scriptBefore.SampleAt(hands, realTime - scriptBefore.origin);
        if (!leaving && clip is null) controls.Update(hands, real);
        if (leaving || atEnd) { Finish(); return; }
        if (!clock.paused) RunFrame();
    }

    /// <summary>Draws the round as it stands, from the orbit camera while it has the view, with the controls over it.</summary>
    void Present(IWindowHost window)
    {
        var cam = Camera.main;
        bool swap = orbiting && cam is not null;
        Vector3 localPos = default;
        Quaternion localRot = default;
        bool changed = false;
        if (swap)
        {
            var t = cam!.transform;
            localPos = t.localPosition;
            localRot = t.localRotation;
            changed = t.hasChanged;
            t.SetPositionAndRotation(orbit.position, orbit.rotation);
        }
        try { window.Draw(); }
        finally
        {
            // the gameplay camera is the game's: it goes back exactly where the game left it
            if (swap)
            {
                var t = cam!.transform;
                t.localPosition = localPos;
                t.localRotation = localRot;
                t.hasChanged = changed;
            }
        }
        try { overlay?.Draw(this, controls); }
        catch (Exception e) { Log.Error($"Drawing the replay's controls failed: {e.Message}"); }
        window.EndOfFrame();
    }
}
