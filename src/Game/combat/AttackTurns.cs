namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// Who may strike at the player now. At most <see cref="maxAttackers"/> enemies hold a turn at once; the others wait
/// <see cref="waitMargin"/> metres beyond their range, circling. A turn ends after <see cref="strikesPerTurn"/> strikes
/// (then the enemy waits <see cref="turnCooldown"/> seconds before asking again), or when the enemy leaves or dies; one
/// knocked down keeps its turn while it lies, so flooring an attacker buys the player room. After the player is hurt no enemy begins a wind-up for <see cref="graceSeconds"/>. Every enemy also keeps
/// <see cref="separationRadius"/> metres from the others. Distances in metres, times in seconds of game time.
/// </summary>
[AuthoringMenu("Tumbleyard/AttackTurns")]
public sealed class AttackTurns : DataAsset
{
    public int maxAttackers = 2;
    public float waitMargin = 0.9f;
    public int strikesPerTurn = 2;
    public float turnCooldown = 1f;
    public float graceSeconds = 0.8f;
    public float separationRadius = 1.1f;
    /// <summary>How strongly the push away from a neighbour counts against the way to the player (1: as much).</summary>
    public float separationWeight = 1.5f;

    public AttackTurns()
    {
        // a grace is the round's own: a new round or run starts without one
        SceneManager.sceneLoaded += (_, _) => graceUntil = float.NegativeInfinity;
        Engine.ResetHooks += () => graceUntil = float.NegativeInfinity;
    }

    readonly List<CharacterBasicAI> members = new(64);
    readonly List<CharacterBasicAI> holders = new(8);
    float graceUntil = float.NegativeInfinity;

    /// <summary>The enemies taking part, in the order they joined.</summary>
    public IReadOnlyList<CharacterBasicAI> Members => members;
    /// <summary>The enemies holding a turn now.</summary>
    public IReadOnlyList<CharacterBasicAI> Holders => holders;

    public void Join(CharacterBasicAI ai) { if (!members.Contains(ai)) members.Add(ai); }

    public void Leave(CharacterBasicAI ai)
    {
        members.Remove(ai);
        holders.Remove(ai);
    }

    public bool Holds(CharacterBasicAI ai) => holders.Contains(ai);

    /// <summary>Gives <paramref name="ai"/> a turn if it has one or one is free; false while it must wait.</summary>
    public bool Take(CharacterBasicAI ai)
    {
        if (holders.Contains(ai)) return true;
        if (holders.Count >= maxAttackers || Time.time < ai.turnCooldownUntil) return false;
        holders.Add(ai);
        ai.strikesThisTurn = 0;
        return true;
    }

    /// <summary>Ends the turn of <paramref name="ai"/>; with <paramref name="rest"/> it waits the cooldown before the next.</summary>
    public void Release(CharacterBasicAI ai, bool rest)
    {
        if (!holders.Remove(ai)) return;
        if (rest) ai.turnCooldownUntil = Time.time + turnCooldown;
    }

    /// <summary>The player was hurt: no new wind-ups for the grace.</summary>
    public void GiveGrace() => graceUntil = Time.time + graceSeconds;

    /// <summary>True during the grace after the player was hurt (a clock set back by a new run ends it).</summary>
    public bool InGrace
    {
        get
        {
            float left = graceUntil - Time.time;
            return left > 0f && left <= graceSeconds;
        }
    }
}
