namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;

/// <summary>The round's hold over its enemies: counting their deaths, freezing them, holding their strikes, finishing them off.</summary>
public partial class EnemyWaveSpawner
{
    /// <summary>Damage that finishes any enemy off.</summary>
    public const float KillDamage = 1000f;
    /// <summary>Seconds <see cref="SetStopAttacking"/> holds the enemies' strikes.</summary>
    public const float StopAttackTime = 5f;

    // a death of an enemy of this round counts one kill (the spawner's own binding of OnEnemyDeath)
    public override void OnEnable() => CharacterHealth.Died += CountIfEnemy;

    public override void OnDisable() => CharacterHealth.Died -= CountIfEnemy;

    void CountIfEnemy(CharacterHealth health)
    {
        if (enemyRuntimeSet is null) return;
        var items = enemyRuntimeSet.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] && ReferenceEquals(items[i].sceneObject, health.sceneObject)) { OnEnemyDeath(1); return; }
    }

    /// <summary>After <paramref name="sec"/> s of game time every enemy then alive freezes and takes damage enough to die.</summary>
    public void KillAfter(float sec) => StartCoroutine(KillAll(sec));

    IEnumerator KillAll(float sec)
    {
        yield return new WaitForSeconds(sec);
        if (enemyRuntimeSet is null) yield break;
        // a dying enemy leaves the set, so go over a copy
        foreach (var t in enemyRuntimeSet.Items.ToArray())
        {
            if (!t) continue;
            t.SetFrozen(true);
            t.GetComponent<CharacterHealth>()?.applyDamage(KillDamage);
            if (t.GetComponent<CharacterBasicAI>() is { } ai) ai.frozen = true;
        }
    }

    /// <summary>Freezes or unfreezes the round and every enemy in it (brain and AI).</summary>
    public void SetFrozen(bool value)
    {
        frozen = value;
        if (enemyRuntimeSet is null) return;
        foreach (var t in enemyRuntimeSet.Items.ToArray())
        {
            if (!t) continue;
            t.SetFrozen(value);
            if (t.GetComponent<CharacterBasicAI>() is { } ai) ai.frozen = value;
        }
    }

    /// <summary>In normal and boss rounds every enemy holds its strikes for 5 s; bonus enemies never strike anyway.</summary>
    public void SetStopAttacking(bool value)
    {
        if (roundType == RoundType.Bonus || enemyRuntimeSet is null) return;
        foreach (var t in enemyRuntimeSet.Items.ToArray())
            if (t && t.GetComponent<CharacterBasicAI>() is { } ai) ai.SetStopAttackFor(StopAttackTime);
    }
}
