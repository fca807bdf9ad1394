/*
 * Drives a CameraShaker by hand, calling Step with chosen time slices instead of running engine
 * frames, so each fade time converts to an exact number of steps. The shaker sits on a camera
 * parented to a rig, and its local pose, summed offsets and list of running shakes are checked.
 * One-shot shakes, jolts and continuous shakes share that list, which has to be empty again once
 * every fade is over. The last test samples the noise function directly, without a rig.
 */
namespace Tumbleyard.Platform.Tests.CameraRig;

using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Tests.Core;

public class CameraShakerTests : EngineTest
{
    /// <summary>
    /// The shaker goes on the child, so its local position is the shake alone, wherever the rig
    /// stands.
    /// </summary>
    static (Transform rig, CameraShaker shaker) Rig()
    {
        var rig = new SceneObject("Rig");
        var cam = new SceneObject("Camera", rig.transform);
        return (rig.transform, cam.AddComponent<CameraShaker>());
    }

    [Fact]
    public void A_one_shot_shake_moves_the_camera_under_its_rig_and_leaves_it_at_rest_once_faded()
    {
        // A fade-in of 0.05 s and a fade-out of 0.4 s end at 0.45 s; the first loop covers 0.40 s,
        // so the shake is still running when it stops.
        var (rig, shaker) = Rig();
        rig.position = new Vector3(5f, 2f, -3f);
        shaker.ShakeOnce(4f, 10f, 0.05f, 0.4f);
        float maxOffset = 0f;
        for (int i = 0; i < 40; i++)
        {
            shaker.Step(0.01f);
            maxOffset = Math.Max(maxOffset, shaker.transform.localPosition.Length());
            Assert.Equal(new Vector3(5f, 2f, -3f), rig.position); // the rig is never moved
        }
        // magnitude 4 at 0.15 m per unit: up to 0.6 m on each axis
        Assert.InRange(maxOffset, 0.05f, 0.6f * MathF.Sqrt(3f));
        // Ten more steps reach 0.50 s, past the 0.45 s end, so the shake must have left the list
        // and the pose be back at zero.
        for (int i = 0; i < 10; i++) shaker.Step(0.01f);
        Assert.Empty(shaker.ShakeInstances);
        Assert.Equal(Vector3.Zero, shaker.transform.localPosition);
        Assert.True(Quaternion.Dot(shaker.transform.localRotation, Quaternion.Identity) > 0.99999f);
    }

    [Fact]
    public void Shakes_add_up()
    {
        var (_, shaker) = Rig();
        var a = shaker.ShakeOnce(2f, 5f, 0f, 1f);
        var b = shaker.ShakeOnce(3f, 7f, 0f, 1f);
        // The expected offsets come from standalone instances. Their last argument, 113.37 and
        // then twice that, and their influences must match what the shaker gives its own first and
        // second shakes, or the sums would differ.
        var (pa, _) = new CameraShakeInstance(2f, 5f, 0f, 1f, 113.37f) { PositionInfluence = shaker.defaultPosInfluence, RotationInfluence = shaker.defaultRotInfluence }.Update(0.02f);
        var (pb, _) = new CameraShakeInstance(3f, 7f, 0f, 1f, 226.74f) { PositionInfluence = shaker.defaultPosInfluence, RotationInfluence = shaker.defaultRotInfluence }.Update(0.02f);
        shaker.Step(0.02f);
        Assert.True(Vector3.Distance(pa + pb, shaker.PositionOffset) < 1e-5f, $"{pa + pb} vs {shaker.PositionOffset}");
        Assert.Equal(2, shaker.ShakeInstances.Count);
        // With a fade-in of 0 s, a single step is enough to put both into their fade-out.
        Assert.True(a.IsFadingOut && b.IsFadingOut);
    }

    [Fact]
    public void A_jolt_moves_the_camera_as_a_one_shot_shake_does_and_one_run_again_on_an_ended_jolt_as_well()
    {
        static List<(Vector3, Vector3)> Path(bool jolts)
        {
            // Path runs twice in one test, so it resets the engine itself to give both runs the
            // same start.
            Engine.Reset();
            var (_, shaker) = Rig();
            var path = new List<(Vector3, Vector3)>();
            // a strong shake, a second on top while it still runs, then a third after both have ended
            foreach (var (at, magnitude, roughness) in new[] { (0, 4f, 40f), (3, 2f, 10f), (60, 3f, 25f) })
            {
                // Start times are counted in recorded steps. The first two shakes last 0.15 s,
                // ending near steps 15 and 18, so the one at step 60 begins with none running.
                while (path.Count < at) { shaker.Step(0.01f); path.Add((shaker.PositionOffset, shaker.RotationOffset)); }
                if (jolts) shaker.Jolt(magnitude, roughness, 0.05f, 0.1f);
                else shaker.ShakeOnce(magnitude, roughness, 0.05f, 0.1f);
            }
            while (path.Count < 100) { shaker.Step(0.01f); path.Add((shaker.PositionOffset, shaker.RotationOffset)); }
            Assert.Empty(shaker.ShakeInstances);
            return path;
        }

        var once = Path(jolts: false);
        // Guards the exact comparison below, which two motionless paths would also pass.
        Assert.Contains(once, p => p.Item1.Length() > 0.05f);
        Assert.Equal(once, Path(jolts: true));
    }

    [Fact]
    public void A_continuous_shake_fades_in_holds_and_ends_only_after_its_fade_out()
    {
        var (_, shaker) = Rig();
        var s = shaker.StartShake(1f, 3f, 0.5f);
        // Half of the 0.5 s fade-in gives a fade of 0.5.
        shaker.Step(0.25f);
        Assert.Equal(CameraShakeState.FadingIn, s.CurrentState);
        Assert.InRange(s.CurrentFade, 0.49f, 0.51f);
        for (int i = 0; i < 100; i++) shaker.Step(0.05f);
        Assert.Equal(CameraShakeState.Sustained, s.CurrentState);
        Assert.Single(shaker.ShakeInstances);
        // Five steps of 0.05 s make 0.25 s, just over the 0.2 s fade-out.
        s.StartFadeOut(0.2f);
        for (int i = 0; i < 5; i++) shaker.Step(0.05f);
        Assert.True(s.IsDone);
        Assert.Empty(shaker.ShakeInstances);
    }

    [Fact]
    public void The_noise_is_smooth_and_within_one()
    {
        float prev = CameraShakeInstance.Noise(0f);
        // A change under 0.04 per 0.01 of input bounds the slope at about 4, so a jump between
        // neighbouring samples fails.
        for (float x = 0.01f; x < 50f; x += 0.01f)
        {
            float v = CameraShakeInstance.Noise(x);
            Assert.InRange(v, -1f, 1f);
            Assert.True(MathF.Abs(v - prev) < 0.04f, $"jump at {x}");
            prev = v;
        }
    }
}
