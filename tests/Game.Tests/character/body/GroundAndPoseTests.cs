namespace Tumbleyard.Game.Tests.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The limbs' ground flags and the pose restore of a fighter switched off and on.</summary>
public class GroundAndPoseTests : BodyTest
{
    /// <summary>A one-limb "fighter" of its own: a fist that can be dropped on someone.</summary>
    static BodyPartLimb Fist(Vector3 position, bool groundCheck)
    {
        var root = new SceneObject("OtherFighter");
        root.AddComponent<CharacterBodyPartHolder>();
        var so = new SceneObject("rightHand", root.transform);
        so.transform.position = position;
        so.AddComponent(new SphereCollider { radius = 0.05f });
        so.AddComponent(new RigidBody { mass = 0.5f });
        var part = so.AddComponent(new BodyPartLimb { bodyPart = BodyParts.RightHand, groundCheck = groundCheck });
        return part;
    }

    [Fact]
    public void The_floor_sets_the_foots_flag_and_another_fighters_touch_clears_it_until_the_foot_lands_again()
    {
        var h = Fighter(Vector3.Zero);
        Frames(30);
        var foot = Part(h, "leftFoot");
        Assert.True(foot.partOnGround);
        Assert.True(Part(h, "rightFoot").partOnGround);
        Assert.False(Part(h, "chest").partOnGround);

        var toe = foot.bodyPartCollider!.bounds.center;
        var fist = Fist(toe + new Vector3(0f, 0.2f, 0f), groundCheck: false);
        fist.bodyPartRb!.velocity = new Vector3(0f, -3f, 0f);
        Assert.True(FramesUntil(() => !foot.partOnGround, 30) > 0, "the fist's touch did not clear the flag");
        // standing on the floor all along is not a new ground contact
        Frames(30);
        Assert.False(foot.partOnGround);
        Assert.True(Part(h, "rightFoot").partOnGround);
        // the fist ends up on the floor too, but it does not take part in ground detection
        Assert.False(fist.partOnGround);

        // a hop lifts the feet clear; the next landing sets the flag again
        fist.sceneObject.SetActive(false);
        foreach (var p in h.bodyParts.Values) p.bodyPartRb!.AddForce(new Vector3(0f, 1.5f, 0f), ForceMode.VelocityChange);
        Assert.True(FramesUntil(() => foot.bodyPartRb!.position.Y > 0.15f, 20) > 0, "the hop did not lift the foot");
        Assert.True(FramesUntil(() => foot.partOnGround, 60) > 0, "the foot's landing did not set the flag");
    }

    [Fact]
    public void A_limb_without_ground_check_never_changes_its_flag()
    {
        Arena.Build();
        var fist = Fist(new Vector3(0f, 0.3f, 0f), groundCheck: false);
        fist.partOnGround = true;
        Frames(40);
        Assert.True(fist.bodyPartRb!.position.Y < 0.1f, "the fist never reached the floor");
        Assert.True(fist.partOnGround);
        fist.bodyPartRb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Frames(40);
        Assert.True(fist.partOnGround);
    }

    [Fact]
    public void Enabling_a_fighter_again_puts_every_jointed_limb_back_in_its_recorded_pose()
    {
        var h = Fighter(Vector3.Zero);
        var limbs = h.bodyParts.Values.Where(p => p.bodyPartConfigJoint is not null).ToList();
        var poses = limbs.ToDictionary(p => p, p => (p.transform.localPosition, p.transform.localRotation));
        Frames(2);
        // the first enabling came before the first frame: nothing was restored, anchors are still worked out by the engine
        Assert.All(limbs, p => Assert.True(p.bodyPartConfigJoint!.autoConfigureConnectedAnchor));
        var anchors = limbs.ToDictionary(p => p, p => p.bodyPartConfigJoint!.connectedAnchor);

        // knock it about: limp joints, shoves on every limb
        foreach (var p in h.bodyParts.Values) p.deathJointDrive = default;
        h.ResetJoints(true);
        foreach (var p in h.bodyParts.Values) p.bodyPartRb!.AddForce(new Vector3(2f, 1f, -1f) * (p.name.Length % 3 - 1), ForceMode.VelocityChange);
        Frames(90);
        var moved = limbs.Where(p => Quat.Angle(p.transform.localRotation, poses[p].localRotation) > 5f).ToList();
        Assert.NotEmpty(moved);

        foreach (var p in limbs) p.bodyPartConfigJoint!.anchor = new Vector3(0.1f, 0f, 0f);
        h.sceneObject.SetActive(false);
        h.sceneObject.SetActive(true);
        foreach (var p in limbs)
        {
            Assert.True(Vector3.Distance(p.transform.localPosition, poses[p].localPosition) < 1e-4f, $"{p.name} not back in place");
            Assert.True(Quat.Angle(p.transform.localRotation, poses[p].localRotation) < 0.1f, $"{p.name} not turned back");
            var j = p.bodyPartConfigJoint!;
            Assert.Equal(Vector3.Zero, j.anchor);
            Assert.False(j.autoConfigureConnectedAnchor);
            Assert.True(Vector3.Distance(anchors[p], j.connectedAnchor) < 1e-5f);
        }
        // and the restored body holds its pose again with the authored drives
        Frames(30);
        Assert.True(Quat.Angle(Part(h, "chest").transform.localRotation, poses[Part(h, "chest")].localRotation) < 10f);
    }
}
