namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>Plays the particle effects of its object and children afresh each time it is enabled (a reused effect replays).</summary>
public class PlayOnEnable : Component
{
    readonly List<ParticleSystem> systems = new();
    bool first = true;

    public override void OnEnable()
    {
        // the first enabling is the effect's own start, which plays it already
        if (first) { first = false; return; }
        sceneObject.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            p.Stop();
            p.Clear();
            p.Play();
        }
    }
}
