namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;

/// <summary>
/// Keeps a practice opponent going: some time after it dies it is switched off and on again where it lies (inside the
/// arena), so its health refills and it stands back up, with the revive effect.
/// </summary>
public class SparringPartner : Component
{
    public SceneObject? fighter;
    /// <summary>Seconds between the death and the revival.</summary>
    public float reviveDelay = 3f;

    /// <summary>Meant for the fighter's death list: revives it after <see cref="reviveDelay"/>.</summary>
    public void ReviveLater() => StartCoroutine(Revive(reviveDelay));

    IEnumerator Revive(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!Alive(fighter)) yield break;
        fighter.SetActive(false);
        if (fighter.GetComponent<CharacterBodyPartHolder>() is { } holder) ArenaBounds.Find()?.PlaceInside(holder);
        fighter.SetActive(true);
        var at = fighter.GetComponent<CharacterBodyPartHolder>() is { } h && h.bodyPartsName.TryGetValue("hip", out var hip)
            ? hip.transform.position with { Y = 0f } : fighter.transform.position;
        EffectsController.Instance.CreateResurrectEffect(at);
    }
}
