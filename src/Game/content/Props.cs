namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Wooden props made of pieces held together by breakable joints: a crate, a length of fence, a stack of planks, and the
/// practice target the tutorial points at. Every piece is a body of its own under the prop's root; each jointed piece
/// carries its joint (locked, breaking above <see cref="PieceBreakForce"/> or <see cref="PieceBreakTorque"/>), the crack
/// and the settling components, so a strike that tears a piece off makes it crack once and, 3 s later, lie still without
/// physics. A fighter's body slamming into a piece cracks it too.
/// </summary>
public static class Props
{
    /// <summary>
    /// Force (N) and torque (N·m) at which a piece tears off. A piece's own weight loads its joint with 15-30 N; a punch
    /// or a kick landing on it loads it with several thousand for a step, a fighter walking into it with a few hundred.
    /// </summary>
    public const float PieceBreakForce = 1500f, PieceBreakTorque = 300f;
    /// <summary>The practice target's board holds harder than a crate's boards: the tutorial counts a strike on it, and only a heavy one knocks it off.</summary>
    public const float TargetBreakForce = 4000f, TargetBreakTorque = 800f;
    /// <summary>Board thickness and the gap kept between boards that are not joined, so they never rest on each other.</summary>
    public const float Board = 0.05f, Gap = 0.004f;
    /// <summary>The crate: an edge length and the masses of its floor, walls and lid.</summary>
    public const float CrateSize = 0.7f, CrateFloorMass = 3f, CrateWallMass = 1.5f, CrateLidMass = 1.2f;
    /// <summary>The fence: posts' height and spacing, rails' heights and masses.</summary>
    public const float PostHeight = 1.1f, PostSpacing = 1.4f, PostMass = 4f, RailMass = 2f;
    public static readonly float[] RailHeights = [0.4f, 0.85f];
    /// <summary>How far in front of the posts' centres the rails run: half a post, half a rail and a 1.5 cm gap.</summary>
    public const float RailOffset = 0.06f + 0.025f + 0.015f;
    /// <summary>The stack: planks' size and mass, and how many lie crosswise on each other.</summary>
    public static readonly Vector3 PlankSize = new(1.2f, 0.08f, 0.25f);
    public const float PlankMass = 2f;
    public const int StackedPlanks = 5;
    /// <summary>The practice target: a post with a round board at chest height.</summary>
    public const float TargetPostHeight = 1.05f, TargetBoardHeight = 1.25f, TargetBoardRadius = 0.3f, TargetMass = 2f;

    static readonly Color Pine = new(0.74f, 0.56f, 0.33f), DarkWood = new(0.46f, 0.31f, 0.17f), Weathered = new(0.6f, 0.52f, 0.42f),
        TargetRed = new(0.84f, 0.18f, 0.14f), TargetWhite = new(0.95f, 0.93f, 0.88f);

    /// <summary>A crate of six boards: the floor, four walls joined to it, and the lid joined to the back wall.</summary>
    public static SceneObject Crate(string name, Vector3 at, float turn)
    {
        var root = Root(name, at, turn);
        float s = CrateSize, h = s * 0.5f, wallH = s - Board;
        var floor = Piece(root, "floor", new Vector3(0f, Board * 0.5f, 0f), new Vector3(s, Board, s), CrateFloorMass, DarkWood);
        var front = Piece(root, "wallFront", new Vector3(0f, Board + wallH * 0.5f, h - Board * 0.5f), new Vector3(s, wallH, Board), CrateWallMass, Pine);
        var back = Piece(root, "wallBack", new Vector3(0f, Board + wallH * 0.5f, -h + Board * 0.5f), new Vector3(s, wallH, Board), CrateWallMass, Pine);
        float inner = s - 2f * Board - 2f * Gap;
        var left = Piece(root, "wallLeft", new Vector3(-h + Board * 0.5f, Board + wallH * 0.5f, 0f), new Vector3(Board, wallH, inner), CrateWallMass, Pine);
        var right = Piece(root, "wallRight", new Vector3(h - Board * 0.5f, Board + wallH * 0.5f, 0f), new Vector3(Board, wallH, inner), CrateWallMass, Pine);
        var lid = Piece(root, "lid", new Vector3(0f, s + Gap + Board * 0.5f, 0f), new Vector3(s, Board, s), CrateLidMass, DarkWood);
        foreach (var wall in new[] { front, back, left, right })
        {
            Join(wall, floor, wall.transform.position with { Y = root.transform.position.Y + Board }, PieceBreakForce, PieceBreakTorque);
            Band(wall, wallH);
        }
        Join(lid, back, back.transform.TransformPoint(new Vector3(0f, wallH * 0.5f, 0f)), PieceBreakForce, PieceBreakTorque);
        return root;
    }

    /// <summary>Three posts held upright in the ground and two rails joined to them, all breakable.</summary>
    public static SceneObject Fence(string name, Vector3 at, float turn)
    {
        var root = Root(name, at, turn);
        var posts = new SceneObject[3];
        for (int i = 0; i < posts.Length; i++)
        {
            float x = (i - 1) * PostSpacing;
            posts[i] = Piece(root, "post" + i, new Vector3(x, PostHeight * 0.5f, 0f), new Vector3(0.12f, PostHeight, 0.12f), PostMass, Weathered);
            Join(posts[i], null, posts[i].transform.position with { Y = at.Y }, PieceBreakForce, PieceBreakTorque);
        }
        foreach (float y in RailHeights)
            for (int i = 0; i < 2; i++)
            {
                // in front of the posts, clear of the next post so the two never rest on each other
                var rail = Piece(root, $"rail{i}_{y:F2}", new Vector3((i - 0.5f) * PostSpacing, y, RailOffset),
                    new Vector3(PostSpacing - 0.02f, 0.1f, 0.05f), RailMass, Pine);
                Join(rail, posts[i], rail.transform.TransformPoint(new Vector3(-PostSpacing * 0.5f, 0f, 0f)), PieceBreakForce, PieceBreakTorque);
            }
        return root;
    }

    /// <summary>Planks stacked crosswise, each joined to the one below it; the bottom one lies loose on the floor.</summary>
    public static SceneObject PlankStack(string name, Vector3 at, float turn)
    {
        var root = Root(name, at, turn);
        SceneObject? below = null;
        for (int i = 0; i < StackedPlanks; i++)
        {
            var plank = Piece(root, "plank" + i, new Vector3(0f, PlankSize.Y * (i + 0.5f) + Gap * i, 0f), PlankSize, PlankMass, i % 2 == 0 ? Pine : Weathered);
            plank.transform.localRotation = Quat.Euler(0f, i % 2 == 0 ? 0f : 90f, 0f);
            if (below is not null)
                Join(plank, below, plank.transform.position - new Vector3(0f, PlankSize.Y * 0.5f, 0f), PieceBreakForce, PieceBreakTorque);
            below = plank;
        }
        return root;
    }

    /// <summary>
    /// A practice target: a round board with red and white rings on a post held in the ground. The board is tagged
    /// "tutorialTarget" and lies on the aiming layer, so the pointer aims at it.
    /// </summary>
    public static SceneObject PracticeTarget(string name, Vector3 at, float turn)
    {
        var root = Root(name, at, turn);
        // the post is set deep in the ground, as fixed as a wall: only the board can be struck off it, and the yard's paths
        // go round it instead of walking the enemies into it
        var post = Piece(root, "post", new Vector3(0f, TargetPostHeight * 0.5f, 0f), new Vector3(0.1f, TargetPostHeight, 0.1f), 0f, DarkWood);
        var board = new SceneObject("targetBoard", root.transform) { tag = OnJointBreakScript.TutorialTargetTag, layer = Playground.TargetLayer };
        board.transform.localPosition = new Vector3(0f, TargetBoardHeight, 0f);
        board.transform.localRotation = Quaternion.Identity;
        var box = board.AddComponent<BoxCollider>();
        box.size = new Vector3(TargetBoardRadius * 2f, TargetBoardRadius * 2f, 0.06f);
        board.AddComponent<RigidBody>().mass = TargetMass;
        var face = Quat.Euler(90f, 0f, 0f); // the cylinder's axis along the board's normal
        board.AddChildLook("rim", Mesh.Cylinder, Vector3.Zero, face, new Vector3(TargetBoardRadius * 2f, 0.06f, TargetBoardRadius * 2f), DarkWood);
        float[] rings = [0.85f, 0.62f, 0.4f, 0.18f];
        for (int i = 0; i < rings.Length; i++)
            foreach (float side in new[] { 1f, -1f })
                board.AddChildLook("ring", Mesh.Cylinder, new Vector3(0f, 0f, side * (0.031f + i * 0.001f)), face,
                    new Vector3(TargetBoardRadius * 2f * rings[i], 0.002f, TargetBoardRadius * 2f * rings[i]), i % 2 == 0 ? TargetRed : TargetWhite).castShadows = false;
        Breakable(board);
        // the board is fixed on the post's top, which runs up behind it: the two never push each other
        Physics.IgnoreCollision(box, post.GetComponent<Collider>()!);
        Join(board, null, board.transform.TransformPoint(new Vector3(0f, -TargetBoardRadius, 0f)), TargetBreakForce, TargetBreakTorque);
        return root;
    }

    static SceneObject Root(string name, Vector3 at, float turn)
    {
        var root = new SceneObject(name);
        root.transform.SetPositionAndRotation(at, Quat.Euler(0f, turn, 0f));
        return root;
    }

    /// <summary>A board: a box collider and its look, placed in the prop's space; a body of <paramref name="mass"/> kg, or fixed in the ground at 0.</summary>
    static SceneObject Piece(SceneObject root, string name, Vector3 local, Vector3 size, float mass, Color color)
    {
        var so = new SceneObject(name, root.transform);
        so.transform.localPosition = local;
        so.transform.localRotation = Quaternion.Identity;
        so.AddComponent<BoxCollider>().size = size;
        if (mass > 0f) so.AddComponent<RigidBody>().mass = mass;
        so.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, size, color);
        Breakable(so);
        return so;
    }

    /// <summary>Impact speeds (m/s) from which a board knocks, and at which it knocks loudest; its quietest and loudest knock.</summary>
    public const float KnockSpeed = 1.5f, LoudKnockSpeed = 8f, KnockVolume = 0.15f, LoudKnockVolume = 0.5f;

    /// <summary>
    /// The crack and the settling of a piece (a fighter's body slamming into it cracks it too), and a knock on wood
    /// whenever it hits something hard enough, from the audio manager's wood sounds.
    /// </summary>
    static void Breakable(SceneObject piece)
    {
        piece.AddComponent<OnJointBreakScript>().nonJointOnCollisionEffect = true;
        piece.AddComponent<DisablePhysicsAfterJointBreak>();
        var clips = WoodClips();
        if (clips.Length == 0) return;
        var knock = piece.AddComponent<CollisionImpactSounds>();
        knock.clips = clips;
        knock.minVelocity = KnockSpeed;
        knock.maxVelocity = LoudKnockSpeed;
        knock.minVolume = KnockVolume;
        knock.maxVolume = LoudKnockVolume;
    }

    /// <summary>The wood knocks of the audio manager's catalogue ("WoodImpact1" to "WoodImpact3"), none without a manager.</summary>
    static AudioClip[] WoodClips()
    {
        var audio = AudioManager.instance;
        if (!EngineObject.Alive(audio)) return [];
        var list = new List<AudioClip>();
        for (int i = 1; i <= FootstepSound.WoodImpacts; i++)
            if (audio.Find(FootstepSound.WoodImpact + i)?.clip is { } clip) list.Add(clip);
        return list.ToArray();
    }

    /// <summary>Joins <paramref name="piece"/> rigidly to <paramref name="to"/> (the world when null) at a world point.</summary>
    static void Join(SceneObject piece, SceneObject? to, Vector3 worldAnchor, float force, float torque)
    {
        var j = piece.AddComponent<ConfigurableJoint>();
        j.connectedBody = to?.GetComponent<RigidBody>();
        j.anchor = piece.transform.InverseTransformPoint(worldAnchor);
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Locked;
        j.breakForce = force;
        j.breakTorque = torque;
    }

    /// <summary>A dark iron band across a crate wall, near its top.</summary>
    static void Band(SceneObject wall, float wallHeight)
    {
        var size = wall.GetComponent<BoxCollider>()!.size;
        wall.AddChildLook("band", Mesh.Box, new Vector3(0f, wallHeight * 0.3f, 0f), Quaternion.Identity, size * new Vector3(1.01f, 0f, 1.2f) + new Vector3(0f, 0.05f, 0f),
            new Color(0.22f, 0.2f, 0.19f)).castShadows = false;
    }
}
