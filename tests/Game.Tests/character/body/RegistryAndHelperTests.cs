/*
 * Covers the holder's two limb tables, keyed by kind and by name, and three small components that
 * reset the root, ignore a collision pair and set a centre of mass. The registry tests use a full
 * template fighter or bare limbs from the Limb helper, and read failed registrations back through
 * the error log. The helper tests configure a component as it is added, run a frame where it needs
 * one, and compare the result with the scene.
 */
namespace Tumbleyard.Game.Tests.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The limb registry and the small body helpers.</summary>
public class RegistryAndHelperTests : BodyTest
{
    /// <summary>
    /// The kind is set in the initializer because the limb registers with the holder above it as it
    /// is added: the duplicate test reads the tables without running a frame.
    /// </summary>
    static BodyPartLimb Limb(SceneObject root, string name, BodyPart? kind)
    {
        var so = new SceneObject(name, root.transform);
        so.AddComponent(new SphereCollider { radius = 0.1f });
        so.AddComponent(new RigidBody { useGravity = false });
        return so.AddComponent(new BodyPartLimb { bodyPart = kind });
    }

    [Fact]
    public void The_template_registers_every_limb_once_by_kind_and_by_name()
    {
        var h = Fighter(Vector3.Zero, withArena: false);
        Assert.Equal(15, h.bodyParts.Count);
        Assert.All(BodyParts.All, k => Assert.Same(k, h.bodyParts[k].bodyPart));
        Assert.Equal(15, h.bodyPartsName.Count);
        foreach (var name in new[] { "hip", "chest", "head", "leftFoot", "rightFoot" }) Assert.True(h.bodyPartsName.ContainsKey(name));
        Assert.Null(h.bodyParts[BodyParts.Hip].bodyPartConfigJoint);
        Assert.NotNull(h.bodyParts[BodyParts.Chest].bodyPartUpright);

        // switching the fighter off and on does not register the limbs again
        h.sceneObject.SetActive(false);
        h.sceneObject.SetActive(true);
        Frames(1);
        Assert.Equal(15, h.bodyParts.Count);
        // A second registration would find its kind and name taken and log an error, which the
        // count of 15 alone would not reveal.
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.NotNull(Part(h, "hip").myBrain);
    }

    [Fact]
    public void A_second_limb_of_the_same_kind_or_name_is_an_authoring_error()
    {
        var root = new SceneObject("Fighter");
        var holder = root.AddComponent<CharacterBodyPartHolder>();
        var first = Limb(root, "leftHand", BodyParts.LeftHand);
        // The three limbs from here on fail for different reasons: a taken kind under a free name,
        // a free kind under a taken name, and no kind. They make up the three errors counted
        // below.
        Limb(root, "otherHand", BodyParts.LeftHand);
        Limb(root, "leftHand", BodyParts.RightHand);
        Limb(root, "noKind", null);
        Assert.Same(first, holder.bodyParts[BodyParts.LeftHand]);
        Assert.Same(first, holder.bodyPartsName["leftHand"]);
        // a limb whose registration fails is in neither table
        Assert.Single(holder.bodyParts);
        Assert.Single(holder.bodyPartsName);
        Assert.Equal(3, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains("already taken", LogLevel.Error));

        var missing = Assert.Throws<KeyNotFoundException>(() => holder.bodyParts[BodyParts.Head]);
        Assert.Contains("BodyPart_Head", missing.Message);
        // a limb without a joint is left alone by the joint operations
        holder.ResetJoints(true);
    }

    [Fact]
    public void ResetCharacterRoot_puts_the_hip_back()
    {
        var h = Fighter(Vector3.Zero, withArena: false);
        var reset = h.sceneObject.AddComponent(new ResetCharacterRoot { rootPart = BodyParts.Hip });
        Frames(1);
        var start = reset.startRootPosition;
        Frames(30); // no floor: the fighter falls
        Assert.True(Vector3.Distance(start, Part(h, "hip").transform.localPosition) > 0.1f);
        reset.resetRoot();
        // Exact equality holds because no frame runs after resetRoot, so gravity has not moved the
        // hip again.
        Assert.Equal(start, Part(h, "hip").transform.localPosition);
        Assert.Same(h.GetComponent<CharacterThinker>(), reset.character);
    }

    [Fact]
    public void IgnoreCollider_uses_the_first_collider_below_it()
    {
        var holderObject = new SceneObject("Holder");
        var child = new SceneObject("Held", holderObject.transform);
        var childCollider = child.AddComponent(new BoxCollider());
        var other = new SceneObject("Hand").AddComponent(new SphereCollider());
        // The holder has no collider of its own, so the search must reach the child, whose
        // collider has to exist by now as no frame runs before the check.
        holderObject.AddComponent(new IgnoreCollider { ignoreCollider = other });
        Assert.True(Physics.GetIgnoreCollision(childCollider, other));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]  // with a marker, dontUse has no effect
    [InlineData(false, false, true)]
    [InlineData(true, false, false)] // no marker and dontUse: nothing is set
    public void SetCenterOfMassFollowsItsTwoRules(bool dontUse, bool withIndicator, bool sets)
    {
        var rb = FreeBody(Vector3.Zero);
        var com = new SceneObject("CoM", rb.transform);
        com.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var marker = withIndicator ? new SceneObject("Marker", rb.transform).transform : null;
        rb.sceneObject.AddComponent(new SetCenterOfMass { myCoM = com.transform, myCoMIndicator = marker, dontUse = dontUse });
        Frames(1);
        // The centre is set when there is a marker or dontUse is false. With dontUse true and no
        // marker it stays at zero; add a marker and it becomes (0, -0.3, 0).
        Assert.Equal(sets ? com.transform.localPosition : Vector3.Zero, rb.centerOfMass);
        if (marker is not null) Assert.Equal(com.transform.localPosition, marker.localPosition);
    }
}
