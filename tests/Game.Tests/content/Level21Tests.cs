namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The first level headless, the player striking round itself every 0.9 s: enemies come out of the gates after the first
/// delay, walk to the player, stop in range and strike; the live count keeps to the cap plus one; kills make room; a
/// level-up brings the next group; the player's death freezes the fight.
/// </summary>
public sealed class Level21Tests : IDisposable
{
    public void Dispose() => Engine.Reset();

    /// <summary>The player's hands at <paramref name="frame"/>: a strike every 54 frames, aimed 1.6 m out and an eighth of a turn
    /// further round each time.</summary>
    internal static void Strike(int frame)
    {
        int k = frame / 54;
        float a = k * MathF.PI / 4f;
        var s = Camera.main!.WorldToScreenPoint(new Vector3(MathF.Sin(a) * 1.6f, 0f, MathF.Cos(a) * 1.6f));
        Input.simulation.SetPointer(new Vector2(s.X, s.Y));
        Input.simulation.SetMouseButton(0, frame % 54 is > 3 and < 27);
    }

    /// <summary>
    /// Level21 as a player who has turned the lesson off plays it, so the round is on from its first frame: the services
    /// up and the saved progress read, then the setting off, then the scene.
    /// </summary>
    internal static void LoadWithoutLesson()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        AppServices.Ensure();
        Engine.Frame(1f / 60f);
        AppServices.Progress!.showTutorialOnStart.value = false;
        SceneManager.LoadScene(Level21.SceneName);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Enemies_come_from_the_gates_fight_in_range_die_to_the_players_strikes_and_change_with_the_level()
    {
        LoadWithoutLesson();
        Engine.Frame(1f / 60f);
        // a new player's level, whatever earlier tests saved
        AppServices.Progress!.currentLevel.value = 1;
        var tm = EngineObject.FindFirstObjectByType<EnemySpawner>()!;
        var set = EnemyFighters.EnemySet;
        var seen = new HashSet<CharacterThinker>();
        float firstSpawn = -1f, firstDelay = 0f;
        bool struckInRange = false;
        string? groupAtLevelUp = null;
        int levelAtLevelUp = -1, finishedOff = 0;
        var groups = new HashSet<string>();
        for (int i = 0; i < 60 * 45; i++)
        {
            float delayBefore = tm.spawnTime;
            Strike(i);
            Engine.Frame(1f / 60f);
            Assert.True(set.Items.Count <= tm.currentEnemies + 1, $"{set.Items.Count} live over a cap of {tm.currentEnemies} at {Time.time:F2}s");
            foreach (var e in set.Items)
            {
                if (seen.Add(e))
                {
                    if (firstSpawn < 0f) { firstSpawn = Time.time; firstDelay = delayBefore; }
                    var hip = e.bpHolder!.bodyPartsName["hip"].transform.position;
                    Assert.Contains(Level21.SpawnPoints, p => new Vector2(p.X - hip.X, p.Z - hip.Z).Length() < 0.3f);
                    Assert.Contains(tm.currentEnemyGroup!.Enemies, t => t.name == e.name);
                }
                var ai = e.GetComponent<CharacterBasicAI>()!;
                if (ai.state == EnemyAIState.strike && ai.targetDistance < ai.attackDistance && !e.walking) struckInRange = true;
            }
            groups.Add(tm.currentEnemyGroup!.groupName);
            if (i == 60 * 25)
            {
                groupAtLevelUp = tm.currentEnemyGroup!.groupName;
                levelAtLevelUp = tm.currentLevel!.value;
            }
            // a level-up (once the level manager takes experience again): the next spawn brings the next group
            if (i >= 60 * 25 && tm.currentLevel!.value == levelAtLevelUp)
            {
                LevelManager.Instance.GainExp(LevelManager.Instance.GetExpLeft());
                if (tm.currentLevel.value != levelAtLevelUp)
                {
                    // the level-up freezes everyone for a moment
                    Assert.True(tm.frozen);
                    Assert.All(set.Items, e => Assert.True(e.frozen));
                    Assert.True(SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterThinker>()!.frozen);
                    // The next group comes with the next spawn, and a spawn needs room under the cap: one enemy is
                    // finished off here, so that the check does not hang on whether the scripted strikes kill again
                    // in the time left (a crowded fight can go twenty seconds without a kill).
                    if (set.Items.Count > 0)
                    {
                        set.Items[0].GetComponent<CharacterHealth>()!.applyDamage(EnemyWaveSpawner.KillDamage);
                        finishedOff++;
                    }
                }
            }
        }
        Assert.InRange(firstSpawn, firstDelay - 0.02f, firstDelay + 0.05f);
        Assert.True(firstSpawn <= 3f, $"the first enemy came only at {firstSpawn:F2}s");
        Assert.True(struckInRange, "no enemy struck from within its range");
        Assert.True(tm.enemiesKilled - finishedOff >= 1, "the player's strikes killed no enemy");
        Assert.True(tm.enemiesSpawned > seen.Count - 1 && tm.enemiesSpawned >= 6);
        Assert.NotEqual(groupAtLevelUp, tm.currentEnemyGroup!.groupName);
        Assert.True(groups.Count >= 2);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void When_the_player_dies_the_enemies_and_the_spawner_stop_and_the_status_line_says_so()
    {
        LoadWithoutLesson();
        for (int i = 0; i < 60 * 12; i++) Engine.Frame(1f / 60f);
        var tm = EngineObject.FindFirstObjectByType<EnemySpawner>()!;
        Assert.NotEmpty(EnemyFighters.EnemySet.Items);
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterHealth>()!;
        player.applyDamage(1000f);
        Engine.Frame(1f / 60f);
        Engine.Frame(1f / 60f);
        Assert.True(tm.frozen);
        Assert.All(EnemyFighters.EnemySet.Items, e => Assert.True(e.frozen && e.GetComponent<CharacterBasicAI>()!.frozen));
        Assert.Equal(Level21.DeathLine, SceneObject.Find(Level21Hud.StatusName)!.GetComponent<Text>()!.text);
        int spawned = tm.enemiesSpawned;
        for (int i = 0; i < 60 * 5; i++) Engine.Frame(1f / 60f);
        Assert.Equal(spawned, tm.enemiesSpawned);
    }

    /// <summary>Seconds after a thrown player lands within which the camera has it back in the picture.</summary>
    const float CatchUpAfterLanding = 1f;

    [Trait("Speed", "Slow")]
    [Fact]
    public void The_camera_keeps_the_player_in_the_picture_while_it_walks_and_fights()
    {
        // the fight from its first frame, at a new player's level (with the lesson on, no enemy would come)
        LoadWithoutLesson();
        Engine.Frame(1f / 60f);
        AppServices.Progress!.currentLevel.value = 1;
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterBodyPartHolder>()!;
        var thinker = player.GetComponent<CharacterThinker>()!;
        float landedAt = float.NegativeInfinity;
        int judged = 0;
        // Seen through the rig: a heavy hit's shake jolts the camera beneath it for a tenth of a second, which is the
        // shake's business, not the framing's.
        static bool OnScreen(Vector3 world)
        {
            var cam = Camera.main!.transform;
            var (pos, rot) = (cam.localPosition, cam.localRotation);
            cam.localPosition = Vector3.Zero;
            cam.localRotation = Quaternion.Identity;
            var p = Camera.main!.WorldToScreenPoint(world);
            cam.localPosition = pos;
            cam.localRotation = rot;
            return p.Z > 0f && p.X >= 0f && p.X <= Screen.width && p.Y >= 0f && p.Y <= Screen.height;
        }
        for (int i = 0; i < 60 * 20; i++)
        {
            // walk out towards a corner and back while the enemies come
            bool outward = i / 240 % 2 == 0;
            Input.simulation.SetKey(KeyCode.W, outward);
            Input.simulation.SetKey(KeyCode.D, outward);
            Input.simulation.SetKey(KeyCode.S, !outward);
            Input.simulation.SetKey(KeyCode.A, !outward);
            Strike(i);
            Engine.Frame(1f / 60f);
            if (i < 30) continue; // the rig's first placement
            // a thrown player flies faster than the rig may move without jumping; it is back in the picture soon after landing
            if (thinker.airborne) { landedAt = Time.time; continue; }
            bool inPicture = OnScreen(player.bodyPartsName["head"].transform.position) && OnScreen(player.bodyPartsName["leftFoot"].transform.position);
            if (!inPicture && Time.time - landedAt < CatchUpAfterLanding) continue;
            Assert.True(inPicture, $"the player left the picture at {Time.time:F2}s");
            judged++;
        }
        Assert.True(judged > 60 * 15, $"the player was judged in only {judged} frames");
    }
}
