namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Level21's enemies against a player who stands still, through the real engine: who strikes, and how close they stand.</summary>
public sealed class AttackTurnsTests : TempDataFolderTest
{
    // How close the crowd stands is a rate over a fight's course, and one course of a chaotic fight lies anywhere in a
    // wide spread (over twelve seeds, from 25 to 287 huddled pairs in 2400 frames): the rates are taken over three fights.
    static readonly int[] Seeds = [1, 2, 3];

    [Fact]
    public void At_most_two_enemies_wind_up_or_strike_at_once_and_the_rest_keep_apart_beyond_range()
    {
        int mostEngaged = 0, waited = 0, waitedInRange = 0, samples = 0, huddled = 0;
        foreach (int seed in Seeds)
        {
            Launch();
            Physics.deterministic = true;
            GameRandom.InitState(seed);
            GameContent.RegisterAll();
            AppServices.Progress!.showTutorialOnStart.value = false;
            SceneManager.LoadScene(Level21.SceneName);
            var turns = MatchAssets.Turns;
            var set = EnemyFighters.EnemySet;
            for (int i = 0; i < 60 * 40; i++)
            {
                Engine.Frame(Dt);
                int engaged = 0;
                var standing = new List<Vector3>();
                foreach (var e in set.Items)
                {
                    if (e.IsDead()) continue;
                    if (e.windUp || e.attack || e.simplewind || e.simpleattack) engaged++;
                    var ai = e.GetComponent<CharacterBasicAI>()!;
                    if (ai.state == EnemyAIState.wait)
                    {
                        waited++;
                        // a waiting enemy holds no turn and stands off
                        Assert.False(turns.Holds(ai));
                        if (ai.targetDistance < ai.attackDistance) waitedInRange++;
                    }
                    if (!e.isHurting) standing.Add(e.bpHolder!.bodyPartsName["hip"].transform.position with { Y = 0f });
                }
                mostEngaged = Math.Max(mostEngaged, engaged);
                Assert.True(turns.Holders.Count <= turns.maxAttackers);
                samples++;
                for (int a = 0; a < standing.Count; a++)
                    for (int b = a + 1; b < standing.Count; b++)
                        if (Vector3.Distance(standing[a], standing[b]) < 0.45f) huddled++;
            }
        }
        Assert.InRange(mostEngaged, 1, MatchAssets.Turns.maxAttackers);
        Assert.True(waited > 0, "no enemy ever waited its turn");
        // one that found the turns taken where it stood backs out of range, and waits beyond it
        Assert.True(waitedInRange < waited / 5, $"{waitedInRange} of {waited} waiting samples within range");
        Assert.True(huddled < samples / 20, $"standing enemies were within 0.45 m of each other in {huddled} pairs over {samples} frames");
    }
}
