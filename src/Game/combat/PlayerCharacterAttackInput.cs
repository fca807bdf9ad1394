/*
 * Reads the attack button on each update and leaves the result on the CharacterThinker, without
 * touching the body itself. PlayerCharacterAttackOutput acts on windUp, attack and attackPower in
 * its fixed step and clears attack when the strike ends, while PlaygroundAim reads the same fields
 * and the hold timer to size its ring. A strike therefore needs both actions at work on the same
 * character.
 */
namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// Turns the attack button into the thinker's attack state: a press resets the charge, a hold picks an attack
/// and winds up while the charge grows, a release fixes the power and starts the strike.
/// </summary>
[AuthoringMenu("Tumbleyard/Actitons/PlayerAttackInput")]
public sealed class PlayerCharacterAttackInput : CharacterAction
{
    public override bool IsAttack => true;

    /// <summary>When set the action does nothing; the attack state comes from elsewhere.</summary>
    public bool touchInput;

    public const string HoldEvent = "hold";
    public const string ReleaseEvent = "release";

    public override void OnInitialize(CharacterThinker character) => PickAnAttack(character);

    public override void OnUpdate(CharacterThinker character)
    {
        if (touchInput) return;
        var input = character.input;
        if (input is null) return;

        if (input.PressLeftPunch())
        {
            character.attackButtonClickTimer = 0f;
            character.windUp = false;
        }
        else if (input.leftPunch)
        {
            if (!character.windUp && !character.attack)
            {
                PickAnAttack(character);
                character.windUp = true;
            }
            EventManager.TriggerEvent(HoldEvent);
            // The press frame adds nothing, as it takes the branch above: a press followed by
            // three held frames of 0.02 s charges 0.06 s.
            character.attackButtonClickTimer += Time.deltaTime;
        }
        else
        {
            // A release during a running strike throws nothing and is not queued; the time it had
            // charged stays in the timer until the next press clears it.
            bool released = input.ReleaseLeftPunch();
            if (!character.attack && released)
            {
                var a = character.currentAttack;
                if (a is null)
                {
                    Log.Error($"PlayerCharacterAttackInput on '{character.name}': no attack to throw; give the character at least one attack");
                    character.windUp = false;
                    character.attackButtonClickTimer = 0f;
                    return;
                }
                character.attackPower = a.PowerForHold(character.attackButtonClickTimer);
                EventManager.TriggerEvent(ReleaseEvent);
                character.attack = true;
                character.windUp = false;
                character.attackButtonClickTimer = 0f;
            }
            else if (released) character.windUp = false;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }

    static void PickAnAttack(CharacterThinker character)
    {
        var list = character.attacks;
        // With no attacks, currentAttack keeps what it held; if that is null, a release logs an
        // error and drops the charge instead of striking.
        if (list.Count == 0)
        {
            Log.Error($"PlayerCharacterAttackInput on '{character.name}': the attacks list is empty");
            return;
        }
        character.currentAttack = list[GameRandom.Range(0, list.Count)];
    }
}
