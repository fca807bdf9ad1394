namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

/// <summary>The ramp: the curve sampled over the current group's time, a zero sample keeping the multiplier, the counter's halving and its end.</summary>
public sealed class DifficultyTests : IDisposable
{
    readonly DifficultyController dc;
    readonly FloatVariable m = DataAsset.Create<FloatVariable>("Multiplier");

    public DifficultyTests()
    {
        Engine.Reset();
        Log.Echo = false;
        SceneManager.LoadScene("Empty");
        var data = DataAsset.Create<LevelData>("RampLevel");
        var g = DataAsset.Create<EnemyGroup>("RampGroup");
        g.maxDifficultyTime = 2f; // minutes
        data.enemyGroups.Add(g);
        var so = new SceneObject("Managers");
        so.SetActive(false);
        var tm = so.AddComponent<EnemySpawner>();
        tm.levelData = data;
        tm.frozen = true;
        dc = so.AddComponent<DifficultyController>();
        dc.difficultyMultiplier = m;
        // a straight rise from 0 at the start to 1.5 at the ramp's end
        dc.difficultyCurve = AnimationCurve.Linear(0f, 0f, 1f, 1.5f);
        m.value = 0.3f;
        so.SetActive(true);
    }

    public void Dispose() => Engine.Reset();

    static void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s * 10f); i++) Engine.Frame(0.1f);
    }

    [Fact]
    public void A_zero_sample_keeps_the_authored_start_then_the_curve_takes_over()
    {
        Engine.Frame(0.1f); // samples the curve at exactly 0
        Assert.Equal(0.3f, m.value);
        Engine.Frame(0.1f);
        Assert.Equal(1.5f * 0.1f / 120f, m.value, 5);
        Seconds(59.8f); // 60 s: half of the 2 minutes (the sample is taken before the frame's time is added)
        Assert.Equal(0.75f, m.value, 2);
        Assert.Equal(2f, dc.maxTimeInMinutes);
    }

    [Fact]
    public void Halving_at_120_s_goes_on_from_60_s_and_the_counter_stops_at_the_ramps_end()
    {
        Seconds(120f);
        Assert.InRange(dc.difficultyCounter, 119.9f, 120.1f);
        dc.HalfDifficulty();
        Assert.InRange(dc.difficultyCounter, 59.9f, 60.1f);
        Seconds(70f);
        Assert.InRange(dc.difficultyCounter, 120f, 120.2f); // stopped just past the end
        Assert.Equal(1.5f, m.value, 2);
    }
}
