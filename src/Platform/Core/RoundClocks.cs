namespace Tumbleyard.Platform.Core;

/// <summary>
/// The engine's clocks between two frames: game, real and fixed time, the frame and step counts and the fixed steps'
/// accumulator with the time scale it was gathered at. A replay puts back those a round began with, so that every sum of
/// times and every step falls as it did.
/// </summary>
public readonly record struct RoundClocks(
    double frameTime, double unscaledTime, double fixedTime, double fixedUnscaledTime, int frameCount, int fixedStepCount, double accumulator,
    float accumulatorScale)
{
    /// <summary>The clocks as they stand now.</summary>
    public static RoundClocks Now() => new(Time.frameTime, Time.unscaledTimeValue, Time.fixedTimeValue, Time.fixedUnscaledTimeValue,
        Time.frameCount, Time.fixedStepCount, Engine.Accumulator, Engine.AccumulatorScale);

    /// <summary>Sets the clocks to these values (between frames only).</summary>
    internal void Restore()
    {
        Time.frameTime = frameTime;
        Time.unscaledTimeValue = unscaledTime;
        Time.fixedTimeValue = fixedTime;
        Time.fixedUnscaledTimeValue = fixedUnscaledTime;
        Time.frameCount = frameCount;
        Time.fixedStepCount = fixedStepCount;
        Engine.SetAccumulator(accumulator, accumulatorScale);
    }
}
