/*
 * Carries out the hooks that the rest of the class calls when it starts a level, sells an upgrade
 * or revives the fighter.
 */
namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;

/// <summary>The player manager's calls into the fighter's health, the saved progress, the sounds and the effects.</summary>
public partial class PlayerManager
{
    partial void SetHitPoints(CharacterThinker player, int hp)
    {
        var health = player.GetComponent<CharacterHealth>();
        if (health is null)
        {
            Log.Error($"PlayerManager: '{player.name}' has no health to set");
            return;
        }
        // The fighter starts full: current and top get the same number, in the plain fields and
        // the HP variables alike, before the UI refresh.
        health.currentHealth = hp;
        health.maxHealth = hp;
        health.currentHP.Value = hp;
        health.maxHP.Value = hp;
        health.SetHealthUI();
    }

    partial void RecordStep(bool health)
    {
        var info = GameManager.Instance.currentLevelInfo;
        // AttemptBuy has already checked the top step and calls this before SaveProgress; with no
        // current level info, nothing is recorded here.
        if (info is null) return;
        if (health) info.currentHealth++;
        else info.currentPow++;
    }

    partial void SaveProgress() => AssetPersistence.Instance.Save();

    partial void PlaySound(string sound) => AudioManager.instance?.Play(sound);

    partial void PlayReviveEffect(Vector3 at) => EffectsController.Instance.CreateResurrectEffect(at);
}
