namespace Bench;

/// <summary>The level bench with 63 enemies round the player: 64 fighters brawling.</summary>
[BenchSuite("horde", "Level21 with 64 fighters brawling: median ms per frame and per physics step, where the time goes")]
public static class HordeBench
{
    public static int Run(string[] args) => LevelBench.Fight(args, 63, "horde");
}
