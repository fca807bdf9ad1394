namespace Tumbleyard.Game.Combat;

using Tumbleyard.Platform.Core;

/// <summary>Marks a character whose brain is the AI rather than the player's input.</summary>
public sealed class AICharacterBrainInput : Component
{
}
