namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;

/// <summary>An enemy with a wall between it and the player walks round the wall's end and reaches striking range.</summary>
public sealed class WallBetweenTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_enemy_goes_round_the_wall_and_stops_to_strike_on_the_players_side()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene(WallBetween.SceneName);
        var enemy = SceneObject.FindWithTag(EnemyFighters.Tag)!;
        var ai = enemy.GetComponent<CharacterBasicAI>()!;
        var hip = enemy.GetComponent<CharacterBodyPartHolder>()!.bodyPartsName["hip"].transform;
        float widest = 0f;
        int frames = 0;
        for (; frames < 60 * 12 && ai.state == EnemyAIState.approach; frames++)
        {
            Engine.Frame(1f / 60f);
            widest = MathF.Max(widest, MathF.Abs(hip.position.X));
            // never through the wall: while within its length the hip keeps to one side of it
            if (MathF.Abs(hip.position.X) < WallBetween.WallSize.X * 0.5f - 0.3f)
                Assert.True(MathF.Abs(hip.position.Z) > WallBetween.WallSize.Z * 0.5f, $"through the wall at {hip.position}");
        }
        Assert.True(frames < 60 * 12, "the enemy never came within range");
        Assert.True(widest > WallBetween.WallSize.X * 0.5f, $"it went no wider than {widest:F2} m");
        Assert.True(hip.position.Z > 1f, $"it stopped at {hip.position}, not on the player's side");
        Assert.False(enemy.GetComponent<CharacterThinker>()!.walking);
        Assert.True(ai.targetDistance < ai.attackDistance);
    }
}
