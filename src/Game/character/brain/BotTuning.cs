namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>What a playtest bot's hands and eyes are like: distances in metres, times in seconds of game time.</summary>
[AuthoringMenu("Tumbleyard/BotTuning")]
public sealed class BotTuning : DataAsset
{
    /// <summary>The skilled bot starts to charge once the nearest enemy is this close.</summary>
    public float engageDistance = 5f;
    /// <summary>The skilled bot lets a charge go once the enemy's hip is this close to its own.</summary>
    public float strikeRange = 1.1f;
    /// <summary>The skilled bot walks in until the enemy is this close (a little inside the strike range).</summary>
    public float closeInDistance = 0.9f;
    /// <summary>Closer than this the skilled bot backs off: a fist needs room to travel.</summary>
    public float tooCloseDistance = 0.55f;
    /// <summary>The skilled bot holds at least this long before letting go: the charge is full.</summary>
    public float fullChargeSeconds = 0.9f;
    /// <summary>While charging, the skilled bot keeps this far from its enemy (beyond the enemies' reach), give or take the band.</summary>
    public float readyDistance = 1.7f, readyBand = 0.15f;
    /// <summary>Held at least this long, a charge is let go early at an enemy winding up within reach.</summary>
    public float counterSeconds = 0.35f;
    /// <summary>After a release the skilled bot steps back this long.</summary>
    public float retreatSeconds = 0.4f;
    /// <summary>After a release the skilled bot waits this long before pressing again (the strike runs).</summary>
    public float recoverSeconds = 0.35f;
    /// <summary>An enemy winding up or striking within this distance makes the skilled bot step away, unless its charge is full.</summary>
    public float dodgeDistance = 1.6f;
    /// <summary>The masher's presses last between these.</summary>
    public RangedFloat mashHoldSeconds = new() { minValue = 0.05f, maxValue = 0.15f };
    /// <summary>The masher's pauses between presses last between these.</summary>
    public RangedFloat mashGapSeconds = new() { minValue = 0.08f, maxValue = 0.25f };
    /// <summary>How far from the enemy the masher's pointer may land, in metres either way along the floor.</summary>
    public float mashAimJitter = 0.6f;
    /// <summary>A walking direction's part along a camera axis must pass this for that axis's key to be held (8 ways).</summary>
    public float keyThreshold = 0.38f;
}
