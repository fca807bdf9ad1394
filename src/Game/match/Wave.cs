namespace Tumbleyard.Game.Match;

using System;

/// <summary>One wave of a round: its name, how many enemies, how many spawn per second, and the group they come from.</summary>
[Serializable]
public class Wave
{
    public string name;
    public int count;
    public float rate;
    public EnemyGroup? enemyGroup;

    public Wave(string name, int count, float rate, EnemyGroup? enemyGroup)
    {
        this.name = name;
        this.count = count;
        this.rate = rate;
        this.enemyGroup = enemyGroup;
    }
}
