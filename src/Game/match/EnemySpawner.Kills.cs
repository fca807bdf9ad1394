/*
 * Counts a death only while the dying fighter is still in RuntimeSet, matched by scene object, and
 * deals the killing damage for the spawner's delayed kill of every enemy.
 */
namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>The spawner's side of deaths: counting the enemies that die and finishing them off through their health.</summary>
public partial class EnemySpawner
{
    public override void OnEnable() => CharacterHealth.Died += CountIfEnemy;

    /// <summary>
    /// Died is static: without this removal a disabled spawner would go on counting, and enabling
    /// it again would count each death twice.
    /// </summary>
    public override void OnDisable() => CharacterHealth.Died -= CountIfEnemy;

    void CountIfEnemy(CharacterHealth health)
    {
        if (RuntimeSet is null) return;
        var items = RuntimeSet.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] && ReferenceEquals(items[i].sceneObject, health.sceneObject)) { enemiesKilled++; return; }
    }

    partial void KillOne(CharacterThinker enemy)
    {
        var health = enemy.GetComponent<CharacterHealth>();
        if (health is null) Log.Error($"EnemySpawner: '{enemy.name}' has no health to finish off");
        else health.applyDamage(KillDamage);
    }
}
