namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>Sprays pooled blood at a body part whenever a heavy hit has made the character bleed.</summary>
public class CharacterHitParticleEffect : Component
{
    /// <summary>The blood effect; a pooled copy of it plays each time.</summary>
    public Template? template;
    public CharacterThinker? character;
    public BodyPart? bodyPartToSpawnBlood;
    /// <summary>Not read.</summary>
    public Transform? spawnPoint;
    /// <summary>Spawn nothing (the bleeding is still consumed).</summary>
    public bool dontSimulate;
    ObjectPool? pool;

    public const int PoolSize = 10;

    public override void Start()
    {
        character = transform.root.GetComponent<CharacterThinker>();
        if (template is not null) pool = ObjectPool.Create(template, template.name, PoolSize, canGrow: true, fillAtOnce: true, shared: true);
        else Log.Warning($"CharacterHitParticleEffect on '{name}' has no blood effect to spray");
    }

    public override void Update()
    {
        if (character is null || !character.bleedNow) return;
        if (!dontSimulate && pool is not null && bodyPartToSpawnBlood is not null && character.bpHolder is not null
            && character.bpHolder.bodyParts.TryGetValue(bodyPartToSpawnBlood, out var part) && part)
            pool.GetNext(part.transform.position, part.transform.rotation);
        character.bleedNow = false;
    }

    /// <summary>Sprays one blood effect now.</summary>
    public void spawnParticle()
    {
        if (pool is null || character?.bpHolder is null || bodyPartToSpawnBlood is null) return;
        if (character.bpHolder.bodyParts.TryGetValue(bodyPartToSpawnBlood, out var part) && part)
            pool.GetNext(part.transform.position, part.transform.rotation);
    }
}
