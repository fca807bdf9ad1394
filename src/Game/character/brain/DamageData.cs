namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>One accepted contact between a striker and a body part of the victim, queued on the victim's thinker.</summary>
public class DamageData
{
    /// <summary>The victim's body part that reported the contact.</summary>
    public Transform collisionTransform;
    /// <summary>The other body in the contact (the striker's limb or object).</summary>
    public RigidBody collisionRigidbody;
    public Collider collisionCollider;
    /// <summary>The contact's points, seen from the victim's body part.</summary>
    public ContactPoint[] collisionContacts;
    public Vector3 relativeVelocity;
    public float velocityMagnitude;
    /// <summary>Relative speed times the other body's mass, clamped to [1, 250].</summary>
    public float impulseMagnitude;
    public int cashToDrop;
    public int damagePow;
    /// <summary>Seconds the hit keeps the victim down at the least (a full charge's knock-down); 0 for an ordinary hurt.</summary>
    public float knockDownSeconds;

    public DamageData(Transform collisionTransform, RigidBody collisionRigidbody, Collider collisionCollider, ContactPoint[] collisionContacts,
        Vector3 relativeVelocity, float velocityMagnitude, float impulseMagnitude, int cashToDrop, int damagePow)
    {
        this.collisionTransform = collisionTransform;
        this.collisionRigidbody = collisionRigidbody;
        this.collisionCollider = collisionCollider;
        this.collisionContacts = collisionContacts;
        Set(relativeVelocity, velocityMagnitude, impulseMagnitude, cashToDrop, damagePow);
    }

    /// <summary>A record kept by a victim's thinker for its parts' contacts, filled anew each time it is taken.</summary>
    internal DamageData() : this(null!, null!, null!, [], Vector3.Zero, 0f, 0f, 0, 0) => kept = true;

    /// <summary>Whether the record belongs to a thinker's spares, to go back there once applied or dropped.</summary>
    internal readonly bool kept;

    // the contact arrays a kept record has held, by length (contacts come in ones to fours), so refilling makes nothing
    ContactPoint[]?[]? pointsByCount;
    const int MostPointsKept = 8;
    /// <summary>The most points a contact between two boxes has: the arrays of one to this many are made with a record made ahead.</summary>
    const int PointsMadeAhead = 4;

    /// <summary>A kept record with its contact arrays of one to four points already made.</summary>
    internal static DamageData MadeAhead()
    {
        var d = new DamageData();
        d.pointsByCount = new ContactPoint[]?[MostPointsKept + 1];
        for (int n = 1; n <= PointsMadeAhead; n++) d.pointsByCount[n] = new ContactPoint[n];
        return d;
    }

    /// <summary>Fills a kept record for a contact of <paramref name="points"/> points, which are left for the caller to copy in.</summary>
    internal void Fill(Transform part, RigidBody other, Collider otherCollider, int points,
        Vector3 relativeVelocity, float velocityMagnitude, float impulseMagnitude, int cashToDrop, int damagePow)
    {
        collisionTransform = part;
        collisionRigidbody = other;
        collisionCollider = otherCollider;
        if (points <= 0) collisionContacts = [];
        else if (points > MostPointsKept) collisionContacts = new ContactPoint[points];
        else collisionContacts = (pointsByCount ??= new ContactPoint[]?[MostPointsKept + 1])[points] ??= new ContactPoint[points];
        Set(relativeVelocity, velocityMagnitude, impulseMagnitude, cashToDrop, damagePow);
    }

    void Set(Vector3 relativeVelocity, float velocityMagnitude, float impulseMagnitude, int cashToDrop, int damagePow)
    {
        this.relativeVelocity = relativeVelocity;
        this.velocityMagnitude = velocityMagnitude;
        this.impulseMagnitude = impulseMagnitude;
        this.cashToDrop = cashToDrop;
        this.damagePow = damagePow;
        knockDownSeconds = 0f;
    }

    public Transform CollisionTransform { get => collisionTransform; set => collisionTransform = value; }
    public RigidBody CollisionRigidbody { get => collisionRigidbody; set => collisionRigidbody = value; }
    public Collider CollisionCollider { get => collisionCollider; set => collisionCollider = value; }
    public ContactPoint[] CollisionContacts { get => collisionContacts; set => collisionContacts = value; }
    public Vector3 RelativeVelocity { get => relativeVelocity; set => relativeVelocity = value; }
    public float VelocityMagnitude { get => velocityMagnitude; set => velocityMagnitude = value; }
    public float ImpulseMagnitude { get => impulseMagnitude; set => impulseMagnitude = value; }
    public int CashToDrop { get => cashToDrop; set => cashToDrop = value; }
    public int DamagePow { get => damagePow; set => damagePow = value; }

    /// <summary>The lowest and highest impulse a record carries.</summary>
    public const float MinImpulse = 1f, MaxImpulse = 250f;

    /// <summary>The record's impulse for a contact at <paramref name="speed"/> with a body of <paramref name="mass"/>.</summary>
    public static float Impulse(float speed, float mass) => Math.Clamp(speed * mass, MinImpulse, MaxImpulse);
}
