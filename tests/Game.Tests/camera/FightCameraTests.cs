namespace Tumbleyard.Game.Tests.Camera;

using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The fight's camera in the first level at 1280x720, the player striking round itself: the player stays big, the
/// nearest threats stay in the picture, the view never jumps; and whatever stands between the camera and a fighter
/// fades out and comes back once clear.
/// </summary>
public sealed class FightCameraTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Where a world point shows on a 1280x720 screen seen from the rig's pose (the shake's jitter of the camera under the
    /// rig left out): pixels from the top left, and the depth.
    /// </summary>
    static Vector3 Screen720(Transform rig, float fov, Vector3 p)
    {
        var local = Vector3.Transform(p - rig.position, Quaternion.Conjugate(rig.rotation));
        float k = 360f / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        return new Vector3(640f + local.X / local.Z * k, 360f - local.Y / local.Z * k, local.Z);
    }

    /// <summary>The fighter's height on screen: from the top of its head straight down to the floor beneath, in pixels.</summary>
    static float PixelHeight(Transform rig, float fov, CharacterBodyPartHolder body)
    {
        var head = body.bodyParts[BodyParts.Head].transform.position;
        return Screen720(rig, fov, head with { Y = 0f }).Y - Screen720(rig, fov, head + new Vector3(0f, 0.12f, 0f)).Y;
    }

    [Fact]
    public void In_a_fight_at_720p_the_player_stands_at_least_90_px_tall_the_nearest_threats_stay_in_view_and_the_view_never_jumps()
    {
        Screen.SetSize(1280, 720);
        Level21Tests.LoadWithoutLesson();
        Engine.Frame(1f / 60f);
        AppServices.Progress!.currentLevel.value = 1;
        var rig = EngineObject.FindFirstObjectByType<FightCamera>()!;
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!;
        var body = player.GetComponent<CharacterBodyPartHolder>()!;
        var health = player.GetComponent<CharacterHealth>()!;
        var cam = rig.transform;
        float fov = Camera.main!.fieldOfView;

        float smallest = float.MaxValue, widestStep = 0f, widestTurn = 0f, openingStep = 0f;
        int standing = 0, threatFrames = 0, kills = 0;
        bool wasKillCam = false;
        var lastPos = cam.position;
        var lastFwd = cam.forward;
        for (int i = 0; i < 60 * 16; i++)
        {
            Level21Tests.Strike(i);
            Engine.Frame(1f / 60f);
            var pos = cam.position;
            var fwd = cam.forward;
            if (i > 0 && Time.time < 3f) openingStep = MathF.Max(openingStep, Vector3.Distance(pos, lastPos));
            else if (i > 0)
            {
                widestStep = MathF.Max(widestStep, Vector3.Distance(pos, lastPos));
                widestTurn = MathF.Max(widestTurn, MathF.Acos(Math.Clamp(Vector3.Dot(fwd, lastFwd), -1f, 1f)) * Mathf.Rad2Deg);
            }
            lastPos = pos;
            lastFwd = fwd;
            if (rig.KillCam && !wasKillCam) kills++;
            wasKillCam = rig.KillCam;
            // past the opening view of the yard
            if (Time.time < 3f || !health.alive) continue;
            var hip = body.bodyParts[BodyParts.Hip].transform.position;
            // standing: on its feet, the trunk within 20° of upright (a lunge leans it, and then it is not standing tall)
            var head = body.bodyParts[BodyParts.Head].transform.position;
            var trunk = head - hip;
            bool upright = trunk.Y > 0f && new Vector2(trunk.X, trunk.Z).Length() < trunk.Y * MathF.Tan(20f * Mathf.Deg2Rad);
            if (!health.isHurting && hip.Y > 0.75f && upright)
            {
                standing++;
                smallest = MathF.Min(smallest, PixelHeight(cam, fov, body));
            }
            // the kill cam closes in on a body, past the threats' frame; and a threat coming in is framed as the rig eases out
            bool settled = !rig.KillCam && MathF.Abs(rig.distance - rig.goalDistance) < 0.2f && Vector3.Distance(rig.focus, rig.goalFocus) < 0.2f;
            for (int t = 0; t < rig.ThreatCount && settled; t++)
            {
                threatFrames++;
                var s = Screen720(cam, fov, rig.ThreatAt(t).position);
                Assert.True(s.Z > 0f && s.X > 0f && s.X < 1280f && s.Y > 0f && s.Y < 720f, $"a threat at {rig.ThreatAt(t).position} is off the screen at {s} ({Time.time:F2}s)");
            }
        }
        Assert.True(standing > 300, $"the player stood in only {standing} frames");
        Assert.True(threatFrames > 60, $"threats were near in only {threatFrames} frames");
        Assert.True(smallest >= 90f, $"the standing player was {smallest:F0} px tall at its smallest");
        // the opening swing from the wide view of the yard is eased too
        Assert.True(openingStep < 0.25f, $"the opening view jumped {openingStep:F3} m in one frame");
        // then, at 60 frames a second: no more than 6 m/s of travel or 90°/s of turn in any frame (a cut would be far more)
        Assert.True(widestStep < 0.1f, $"the camera jumped {widestStep:F3} m in one frame");
        Assert.True(widestTurn < 1.5f, $"the camera turned {widestTurn:F2}° in one frame");
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_player_fades_and_comes_back_once_clear_keeping_its_shadow()
    {
        Engine.Reset();
        Log.Echo = false;
        SceneManager.LoadScene("Empty");
        Screen.SetSize(1280, 720);
        var player = new SceneObject("Player") { tag = "Player" };
        var rigSo = new SceneObject("Rig");
        var camSo = new SceneObject("Main Camera", rigSo.transform) { tag = "MainCamera" };
        camSo.AddComponent<Camera>();
        var rig = rigSo.AddComponent<FightCamera>();
        rig.pitch = 45f;
        rig.nearDistance = rig.farDistance = 8f;
        var fader = rigSo.AddComponent<OccluderFader>();
        fader.fightCamera = rig;
        fader.fadedAlpha = 0.2f;
        fader.fadeTime = 0.2f;

        // a pillar on the line from the player back to the camera (south and up), and one well to the side
        var props = new SceneObject("Props");
        var inWay = props.AddChildLook("pillarInWay", Mesh.Box, new Vector3(0f, 1.2f, -2f), Quaternion.Identity, new Vector3(0.8f, 2.4f, 0.8f), Color.white);
        var aside = props.AddChildLook("pillarAside", Mesh.Box, new Vector3(4f, 1.2f, -2f), Quaternion.Identity, new Vector3(0.8f, 2.4f, 0.8f), Color.white);
        fader.occluders.Add(props);

        for (int i = 0; i < 30; i++) Engine.Frame(1f / 60f);
        Assert.Equal(0.2f, inWay.material.color.a, 3);
        Assert.Equal(1f, aside.material.color.a, 3);
        Assert.True(inWay.material.keepShadowWhenSeeThrough);

        // the player walks off to the east: the camera follows and the pillar is no longer in the way
        player.transform.position = new Vector3(8f, 0f, 0f);
        for (int i = 0; i < 120; i++) Engine.Frame(1f / 60f);
        Assert.Equal(1f, inWay.material.color.a, 3);
        Assert.Equal(0, fader.FadedCount);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 5f, true)]     // straight through
    [InlineData(0f, 3f, -5f, 0f, 3f, 5f, false)]    // over the top
    [InlineData(0f, 0f, -5f, 0f, 0f, -2f, false)]   // stops short of it
    [InlineData(0.5f, 0.5f, 0.5f, 5f, 5f, 5f, true)] // starts inside
    [InlineData(-5f, 0.9f, 0f, 5f, 0.9f, 0f, true)]  // grazes along an edge
    public void A_line_of_sight_meets_a_box_only_where_it_passes_through_it(float ax, float ay, float az, float bx, float by, float bz, bool hits)
        => Assert.Equal(hits, OccluderFader.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(-1f), new Vector3(1f)));
}
