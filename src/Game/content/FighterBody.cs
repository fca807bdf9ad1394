namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The limbs of one fighter while its template runs, for the template and whoever configures it.</summary>
public sealed class FighterBody
{
    public SceneObject root { get; }
    public FighterLook look { get; }
    readonly List<FighterLimb> limbs = new(15);
    public IReadOnlyList<FighterLimb> Limbs => limbs;

    internal FighterBody(SceneObject root, FighterLook look) { this.root = root; this.look = look; }

    /// <summary>The limb of this kind.</summary>
    public FighterLimb this[BodyPart kind]
    {
        get
        {
            foreach (var l in limbs) if (ReferenceEquals(l.kind, kind)) return l;
            throw new KeyNotFoundException($"The fighter has no limb of kind '{kind.name}'");
        }
    }

    /// <summary>Makes a limb object under <paramref name="parent"/> (the root for the hip), placed in the root's space.</summary>
    internal FighterLimb Limb(string name, BodyPart kind, FighterLimb? parent, Vector3 position, Quaternion rotation, float mass)
    {
        var so = new SceneObject(name, parent?.so.transform ?? root.transform);
        var rt = root.transform;
        so.transform.SetPositionAndRotation(rt.TransformPoint(position), rt.rotation * rotation);
        var rb = so.AddComponent<RigidBody>();
        rb.mass = mass;
        var limb = new FighterLimb(this, so, kind, rb, parent);
        limbs.Add(limb);
        return limb;
    }

    /// <summary>No contacts between the fighter's own limbs.</summary>
    internal void IgnoreSelfCollision()
    {
        var own = new List<Collider>(limbs.Count);
        foreach (var l in limbs)
            if (l.collider is { } c) own.Add(c);
        Physics.IgnoreCollisionAmong(own);
    }
}
