namespace Tumbleyard.Game.Character.Brain;

/// <summary>How a playtest bot plays the player's fighter.</summary>
public enum BotPolicy
{
    /// <summary>Touches nothing: the fighter stands where it is put.</summary>
    idle,
    /// <summary>Points at the nearest enemy, roughly, and taps the button on a ragged rhythm; never walks.</summary>
    masher,
    /// <summary>Aims at the nearest enemy, closes in, charges fully, lets go in range and steps away from a wind-up.</summary>
    skilled,
}
