namespace Tumbleyard.Platform.Core;

/// <summary>
/// The engine's clocks. Inside a fixed step, <see cref="deltaTime"/> and <see cref="time"/>
/// read the fixed clock, as game code expects.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.01f;
    public const float DefaultMaximumDeltaTime = 0.3333333f;

    static float timeScaleValue = 1f;
    static float fixedDeltaValue = DefaultFixedDeltaTime;
    static float maxDeltaValue = DefaultMaximumDeltaTime;

    internal static bool inFixedStep;
    internal static float frameDelta, frameUnscaledDelta;
    internal static double frameTime, unscaledTimeValue, fixedTimeValue, fixedUnscaledTimeValue, levelLoadTime;

    /// <summary>
    /// The game time stepped so far plus what is owed to the next step, at the scale now in force: the clock that a wait
    /// begun inside a step counts on. The frame clock moves by the game time a frame was given as it began; when a step
    /// changes the scale (a hit's slow motion) the rest of that frame is worth more or less, and this clock follows, so the
    /// wait keeps its length counted from its step.
    /// </summary>
    internal static double stepClock => fixedTimeValue + Engine.Accumulator;

    /// <summary>Game time of this frame, or the fixed step inside a fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaValue : frameDelta;
    public static float unscaledDeltaTime => frameUnscaledDelta;
    public static float smoothDeltaTime => frameDelta;

    public static float time => (float)(inFixedStep ? fixedTimeValue : frameTime);
    public static double timeAsDouble => inFixedStep ? fixedTimeValue : frameTime;
    public static float unscaledTime => (float)unscaledTimeValue;
    public static double unscaledTimeAsDouble => unscaledTimeValue;
    public static float fixedTime => (float)fixedTimeValue;
    public static float fixedUnscaledTime => (float)fixedUnscaledTimeValue;
    public static float realtimeSinceStartup => (float)unscaledTimeValue;
    public static float timeSinceLevelLoad => (float)(frameTime - levelLoadTime);
    public static int frameCount { get; internal set; }
    public static int fixedStepCount { get; internal set; }
    public static bool inFixedTimeStep => inFixedStep;

    /// <summary>
    /// True while a full-screen video of the advertising service covers the game: game time stands still (no fixed
    /// steps, <see cref="deltaTime"/> 0), as a phone holds an app behind a full-screen video; real time, and with it the
    /// video's own countdown and input scripts, runs on. <see cref="timeScale"/> is left as the game set it.
    /// </summary>
    public static bool gameTimeHeld { get; internal set; }

    public static float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (value < 0f || float.IsNaN(value)) { Log.Warning($"Time scale {value} refused; kept {timeScaleValue}"); return; }
            timeScaleValue = value;
        }
    }

    public static float fixedDeltaTime
    {
        get => fixedDeltaValue;
        set
        {
            if (!(value > 0f)) { Log.Warning($"Fixed step {value} refused; kept {fixedDeltaValue}"); return; }
            fixedDeltaValue = Math.Max(value, 1e-5f);
        }
    }

    public static float maximumDeltaTime
    {
        get => maxDeltaValue;
        set
        {
            if (!(value > 0f)) { Log.Warning($"Maximum frame step {value} refused; kept {maxDeltaValue}"); return; }
            maxDeltaValue = value;
        }
    }

    /// <summary>Back to normal speed: what every scene load does.</summary>
    public static void ResetScales()
    {
        timeScaleValue = 1f;
        fixedDeltaValue = DefaultFixedDeltaTime;
        maxDeltaValue = DefaultMaximumDeltaTime;
    }

    internal static void ResetAll()
    {
        ResetScales();
        inFixedStep = false;
        frameDelta = frameUnscaledDelta = 0;
        frameTime = unscaledTimeValue = fixedTimeValue = fixedUnscaledTimeValue = levelLoadTime = 0;
        frameCount = 0;
        fixedStepCount = 0;
        gameTimeHeld = false;
    }
}
