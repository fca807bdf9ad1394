namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;

/// <summary>
/// Several transforms framed as one subject. A virtual camera whose follow or look-at target carries a group frames the group's
/// sphere (<see cref="GetSphere"/>) instead of the transform itself.
/// <para>
/// The centre is the weighted mean of the members' positions, Σ wᵢpᵢ / Σ wᵢ. Each member counts towards the radius as far as its
/// weight against the heaviest member's, w = wᵢ / w_max: radius = max over members of w·(|pᵢ − centre| + rᵢ). So a member of full
/// weight is kept in the frame with its own radius of room, and a light one (an enemy weighted 1/8 beside a player weighted 3)
/// barely widens the frame. Members of weight 0 or less, without a transform, or whose object was destroyed, do not count;
/// with none that count the group has no sphere.
/// </para>
/// <para>
/// <see cref="targets"/> is a plain array: game code may sort it, resize it, or set a member's weight in place
/// (<c>group.targets[i].weight = 0.2f</c>).
/// </para>
/// </summary>
public sealed class TargetGroup : Component
{
    public TargetGroupMember[] targets = [];

    /// <summary>The group's centre and radius; false when no member counts.</summary>
    public bool GetSphere(out Vector3 center, out float radius)
    {
        center = default;
        radius = 0f;
        float total = 0f, heaviest = 0f;
        var sum = Vector3.Zero;
        foreach (var m in targets)
        {
            if (!Counts(m)) continue;
            sum += m.target!.position * m.weight;
            total += m.weight;
            heaviest = MathF.Max(heaviest, m.weight);
        }
        if (!(total > 0f)) return false;
        center = sum / total;
        foreach (var m in targets)
        {
            if (!Counts(m)) continue;
            float share = m.weight / heaviest;
            radius = MathF.Max(radius, share * (Vector3.Distance(m.target!.position, center) + MathF.Max(m.radius, 0f)));
        }
        return true;
    }

    /// <summary>The group's centre, or its own position when no member counts.</summary>
    public Vector3 center => GetSphere(out var c, out _) ? c : transform.position;

    public bool isEmpty => !GetSphere(out _, out _);

    /// <summary>Adds a member; a transform already in the group only has its weight and radius changed.</summary>
    public void AddMember(Transform t, float weight, float radius)
    {
        int i = FindMember(t);
        if (i >= 0) { targets[i].weight = weight; targets[i].radius = radius; return; }
        Array.Resize(ref targets, targets.Length + 1);
        targets[^1] = new TargetGroupMember(t, weight, radius);
    }

    public void RemoveMember(Transform t)
    {
        int i = FindMember(t);
        if (i < 0) return;
        var next = new TargetGroupMember[targets.Length - 1];
        Array.Copy(targets, 0, next, 0, i);
        Array.Copy(targets, i + 1, next, i, targets.Length - i - 1);
        targets = next;
    }

    /// <summary>The index of <paramref name="t"/> among the members, or −1.</summary>
    public int FindMember(Transform t)
    {
        for (int i = 0; i < targets.Length; i++)
            if (ReferenceEquals(targets[i].target, t)) return i;
        return -1;
    }

    static bool Counts(in TargetGroupMember m) => m.weight > 0f && EngineObject.Alive(m.target);
}
