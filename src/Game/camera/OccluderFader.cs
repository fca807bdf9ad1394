namespace Tumbleyard.Game.Camera;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Fades out whatever stands between the camera and the fighters it frames. Each frame the lines of sight from the main
/// camera to the player (its followed limb and a head's height above it) and to each threat (or, in the kill cam, the
/// body) the <see cref="fightCamera"/> frames are tested against the boxes of the <see cref="occluders"/>' meshes; a mesh a line
/// passes through (widened by <see cref="margin"/>) eases to <see cref="fadedAlpha"/>, and back to its own opacity once
/// clear. A faded mesh keeps casting its shadow, so the ground does not change.
/// </summary>
public sealed class OccluderFader : Component
{
    /// <summary>The roots whose meshes may fade (obstacles, walls, props, the surroundings).</summary>
    public List<SceneObject> occluders = new();
    public FightCamera? fightCamera;
    /// <summary>Opacity of a mesh in the way.</summary>
    public float fadedAlpha = 0.22f;
    /// <summary>Seconds (real time) a fade takes.</summary>
    public float fadeTime = 0.2f;
    /// <summary>Metres the lines of sight are widened by (a fighter is not a point).</summary>
    public float margin = 0.3f;
    /// <summary>Metres above the player's followed limb of the second line of sight.</summary>
    public float headHeight = 0.7f;

    readonly List<MeshRenderer> renderers = new();
    readonly List<float> ownAlpha = new();
    readonly List<MeshRenderer> scratch = new();
    readonly Vector3[] points = new Vector3[10];
    bool gathered;

    /// <summary>How many meshes are fading or faded.</summary>
    public int FadedCount { get; private set; }

    /// <summary>The meshes this fader looks after (gathered on the first frame).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public override void LateUpdate()
    {
        if (!gathered) Gather();
        var cam = Camera.main;
        if (cam is null || fightCamera?.PlayerTransform is not { } player) return;
        var eye = cam.transform.position;
        int n = 0;
        var p = player.position;
        points[n++] = p;
        points[n++] = p + new Vector3(0f, headHeight, 0f);
        for (int i = 0; i < fightCamera.FramedCount && n < points.Length; i++) points[n++] = fightCamera.FramedAt(i);

        float step = fadeTime <= 0f ? 1f : Math.Clamp(Time.unscaledDeltaTime, 0f, 0.1f) / fadeTime;
        int faded = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r) continue;
            var mat = r.material;
            bool inWay = r.isActiveAndEnabled && InTheWay(r.transform, r.mesh, eye, points, n, margin);
            float own = ownAlpha[i];
            float goal = inWay ? Math.Min(own, fadedAlpha) : own;
            var c = mat.color;
            c.a = c.a < goal ? Math.Min(goal, c.a + step * (own - fadedAlpha)) : Math.Max(goal, c.a - step * (own - fadedAlpha));
            mat.color = c;
            if (c.a < own - 1e-3f) faded++;
        }
        FadedCount = faded;
    }

    void Gather()
    {
        gathered = true;
        foreach (var root in occluders)
        {
            if (root is null || !root) continue;
            scratch.Clear();
            root.GetComponentsInChildren(scratch);
            foreach (var r in scratch)
            {
                var mat = r.material;
                mat.keepShadowWhenSeeThrough = true;
                renderers.Add(r);
                ownAlpha.Add(mat.color.a);
            }
        }
    }

    /// <summary>True when a segment from <paramref name="eye"/> to one of the points passes through the mesh's world box widened by <paramref name="margin"/>.</summary>
    public static bool InTheWay(Transform t, Mesh mesh, Vector3 eye, Vector3[] points, int count, float margin)
    {
        var m = t.localToWorldMatrix;
        var e = mesh.extents;
        // the world box round the turned, scaled primitive
        var half = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z) + new Vector3(margin);
        var c = m.Translation;
        for (int i = 0; i < count; i++)
            if (SegmentHitsBox(eye, points[i], c - half, c + half)) return true;
        return false;
    }

    /// <summary>Slab test: does the segment from a to b pass through the box [lo, hi]? A segment that starts inside counts.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            float ta = (l - o) / v, tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
