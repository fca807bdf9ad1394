namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>The enemy kinds of one stage of a level and the length of its difficulty ramp.</summary>
[AuthoringMenu("Tumbleyard/EnemyGroup")]
public class EnemyGroup : DataAsset
{
    public string groupName = "";
    /// <summary>Complete enemy fighters that can spawn while this group is current.</summary>
    public List<Template> Enemies = new();
    /// <summary>Length of the difficulty ramp while this group is current, minutes.</summary>
    public float maxDifficultyTime;
}
