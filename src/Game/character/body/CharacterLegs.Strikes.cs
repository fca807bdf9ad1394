namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Standing through a kick. A strike thrown with a leg takes that leg from the gait: while the strike holds it (and for
/// a moment after, until its foot is down again), the other leg is the stance leg, pressed into the ground, its height
/// holder off, and the gait neither swaps the legs, lifts the stance foot nor takes a closing step. Without this, a
/// fighter kicking on the move had its gait lift the standing foot while the kicking one was still up, and fell.
/// </summary>
public partial class CharacterLegs
{
    /// <summary>Whether a strike's leg is taken from the gait (false: the gait runs on through a kick as through anything).</summary>
    public bool standThroughStrikes;
    /// <summary>Seconds after a strike lets go of its leg during which the stance still holds, unless its foot lands sooner.</summary>
    public float strikeLandingSeconds = 0.3f;
    /// <summary>The feet's limbs, in side order: whether a foot is down again.</summary>
    public BodyPartLimb?[] footLimbs = new BodyPartLimb?[2];

    int heldLeg = -1;
    float sinceHeld;

    /// <summary>The side whose leg a strike holds, or −1.</summary>
    public int HeldLeg => heldLeg;

    /// <summary>
    /// A strike drives <paramref name="striking"/> this step: when it is one of the legs' limbs (and
    /// <see cref="standThroughStrikes"/>), that leg is taken from the gait and the other stands; true then.
    /// </summary>
    public bool HoldForStrike(RigidBody? striking)
    {
        if (!standThroughStrikes || striking is null) return false;
        int side = SideOf(striking);
        if (side < 0) return false;
        if (heldLeg != side)
        {
            EndClosingStep();
            heldLeg = side;
        }
        sinceHeld = 0f;
        return true;
    }

    public override void OnDisable() => heldLeg = -1;

    int SideOf(RigidBody body)
    {
        for (int i = 0; i < 2; i++)
            if (body == feet[i] || body == legs[i] || body == shins[i] || body == thighs[i]) return i;
        return -1;
    }

    /// <summary>This step while a strike holds a leg: the stance; false once the hold is over.</summary>
    bool StanceForStrike(float dt)
    {
        if (heldLeg < 0) return false;
        int s = heldLeg, t = 1 - s;
        bool letGo = sinceHeld > dt * 1.5f;
        sinceHeld += dt;
        if (letGo && (sinceHeld > strikeLandingSeconds || footLimbs[s] is { partOnGround: true }))
        {
            heldLeg = -1;
            // the walk goes on from the kicking foot's plant; standing, the feet come back under the hips
            if (walking)
            {
                legIndex = s;
                altlegIndex = t;
                legsCounter = legRate * 0.75f;
            }
            else closingLeft = closingSteps;
            return false;
        }
        for (int i = 0; i < 2; i++)
            if (legHeights[i] is { } h) h.enabled = false;
        Push(legs[t], -up * (holdDownForce * dt));
        return true;
    }
}
