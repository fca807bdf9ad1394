namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>Hit points of a character (current and maximum) and the lists called on damage and at death.</summary>
public abstract class CharacterHealthManager : Component
{
    public FloatReference currentHP;
    public FloatReference maxHP;
    /// <summary>Invoked after every applied damage.</summary>
    public CallbackList DamageEvent = new();
    /// <summary>Invoked once when the character dies.</summary>
    public CallbackList DeathEvent = new();
    /// <summary>Refill <see cref="currentHP"/> from <see cref="maxHP"/> whenever the component is enabled.</summary>
    public bool ResetHP = true;
}
