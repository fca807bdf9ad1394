namespace Tumbleyard.Game.Camera;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;

/// <summary>
/// Sets up the scene's virtual-camera rig to frame the player: the target group's one member is the player (radius 0,
/// weight 1). <see cref="SetTargetWeights"/> orders the members by distance from the player and weights them, the player
/// most, the living nearest enemies a little, the dead not at all.
/// </summary>
public sealed class CameraController : SceneSingleton<CameraController>
{
    public const string PlayerTag = "Player";

    public CameraBrain? camBrain;
    public VirtualCamera? camVcam;
    public CameraConfiner? camConfiner;
    public TargetGroup? camTargetGroup;
    public SceneObject? Player;
    public List<SceneObject> Enemies = new();
    /// <summary>Not used by the behaviour.</summary>
    public float enemyWeight = 0.05f;
    /// <summary>Not used.</summary>
    public List<SceneObject> camBounds = new();

    public override void Start()
    {
        camBrain = EngineObject.FindFirstObjectByType<CameraBrain>();
        camVcam = EngineObject.FindFirstObjectByType<VirtualCamera>();
        camConfiner = EngineObject.FindFirstObjectByType<CameraConfiner>();
        camTargetGroup = EngineObject.FindFirstObjectByType<TargetGroup>();
        Player = SceneObject.FindWithTag(PlayerTag);
        SetupTarget(Enemies);
    }

    /// <summary>The player becomes the group's only member (the list is not used).</summary>
    public void SetupTarget(List<SceneObject>? list)
    {
        if (camTargetGroup is null || Player is null) return;
        camTargetGroup.targets = [new TargetGroupMember(Player.transform, 1f, 0f)];
    }

    /// <summary>
    /// Members nearest the player first; the first weighs one less than the count, each later one at place i weighs
    /// 1 / (i + 5) while the character at its root lives, else 0.
    /// </summary>
    public void SetTargetWeights()
    {
        if (camTargetGroup is null || Player is null) return;
        var m = camTargetGroup.targets;
        var from = Player.transform.position;
        // insertion sort: equal distances keep their order, so replays agree
        for (int i = 1; i < m.Length; i++)
        {
            var x = m[i];
            float d = Distance(x, from);
            int j = i - 1;
            while (j >= 0 && Distance(m[j], from) > d) { m[j + 1] = m[j]; j--; }
            m[j + 1] = x;
        }
        for (int i = 0; i < m.Length; i++)
        {
            if (i == 0) { m[i].weight = m.Length - 1; continue; }
            var health = m[i].target is { } t ? t.root.GetComponent<CharacterHealth>() : null;
            m[i].weight = health is not null && health.alive ? 1f / (i + 5) : 0f;
        }
    }

    static float Distance(TargetGroupMember m, Vector3 from) => m.target is null ? float.PositiveInfinity : Vector3.Distance(m.target.position, from);

    /// <summary>The transform of the <see cref="Enemies"/> entry nearest the player (ties keep list order).</summary>
    public Transform? ClosestEnemy()
    {
        if (Player is null || Enemies.Count == 0) return null;
        var from = Player.transform.position;
        Transform? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var e in Enemies)
        {
            if (!e) continue;
            float d = Vector3.Distance(e.transform.position, from);
            if (d < bestD) { bestD = d; best = e.transform; }
        }
        return best;
    }

    /// <summary>Does nothing.</summary>
    public void SetupCameraBounds(int index) { }
}
