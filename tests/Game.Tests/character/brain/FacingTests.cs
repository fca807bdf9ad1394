namespace Tumbleyard.Game.Tests.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;

/// <summary>What the facing outputs turn head, chest and hip to, and what they remember, on a real fighter.</summary>
public class FacingTests
{
    readonly CharacterThinker thinker;
    readonly Dictionary<string, CharacterFaceDirection> faces = new();
    readonly Vector3 hip;

    // T: towards the aim, I: the walking direction, C: the remembered facing, U: a limb left alone,
    // P: what the hip held before (its flat part is F), F: the hip's facing laid flat, D: flat towards the target
    static readonly Dictionary<string, Vector3> Named = new()
    {
        ["T"] = new(1f, 0f, 0f), ["I"] = new(0f, 0f, -1f), ["C"] = new(-1f, 0f, 0f), ["U"] = new(0f, 1f, 0f),
        ["P"] = new(0f, 2f, 3f), ["F"] = new(0f, 0f, 1f), ["D"] = new(0.6f, 0f, -0.8f),
    };

    public FacingTests()
    {
        Engine.Reset();
        Log.Echo = false;
        var root = EngineObject.Instantiate(FighterTemplate.Create(FighterLook.Blue), Vector3.Zero, Quaternion.Identity);
        thinker = root.GetComponent<CharacterThinker>()!;
        foreach (var n in new[] { "head", "chest", "hip" }) faces[n] = thinker.bpHolder!.bodyPartsName[n].bodyPartFaceDirection!;
        hip = faces["hip"].transform.position;
        faces["head"].facingDirection = faces["chest"].facingDirection = Named["U"];
        faces["hip"].facingDirection = Named["P"];
        thinker.targetDirection = Named["T"];
        thinker.inputDirection = Named["I"];
        thinker.currentFacing = Named["C"];
        // below the hip and off to one side: the facing stays in the floor plane
        thinker.target = hip + new Vector3(1.5f, -hip.Y, -2f);
    }

    void Check(bool walking, bool targetting, string head, string chest, string hipFacing, string remembered, CharacterAction action)
    {
        thinker.walking = walking;
        thinker.targetting = targetting;
        action.OnUpdate(thinker);
        var got = (faces["head"].facingDirection, faces["chest"].facingDirection, faces["hip"].facingDirection, thinker.currentFacing);
        var want = (Named[head], Named[chest], Named[hipFacing], Named[remembered]);
        Assert.True(Near(got.Item1, want.Item1) && Near(got.Item2, want.Item2) && Near(got.Item3, want.Item3) && Near(got.Item4, want.Item4),
            $"got {got}, want {want}");
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Theory]
    // walking: the aim is faced while targeting (so a fighter walking away from its aim point walks backwards), else the walking direction
    [InlineData(true, true, "HCX", "T", "T", "T", "F")]
    [InlineData(true, false, "HCX", "I", "I", "I", "F")]
    [InlineData(true, true, "C", "U", "T", "P", "F")]
    // standing: the aim while targeting, else the remembered facing; the chest turns whatever its flag says
    [InlineData(false, true, "HCX", "T", "T", "T", "C")]
    [InlineData(false, true, "", "U", "U", "P", "C")]
    [InlineData(false, false, "HCX", "C", "C", "C", "C")]
    [InlineData(false, false, "", "U", "C", "P", "C")]
    public void The_selectable_output_turns_the_flagged_limbs(bool walking, bool targetting, string flags, string head, string chest, string hipFacing, string remembered)
    {
        var action = DataAsset.Create<PlayerSetDirectionOutput>();
        (action.head, action.chest, action.hip) = (BodyParts.Head, BodyParts.Chest, BodyParts.Hip);
        (action.useHeadToFaceTarget, action.useChestToFaceTarget, action.useHipToFaceTarget) = (flags.Contains('H'), flags.Contains('C'), flags.Contains('X'));
        Check(walking, targetting, head, chest, hipFacing, remembered, action);
    }

    [Theory]
    [InlineData(true, true, "D", "F")]
    [InlineData(true, false, "I", "F")]
    [InlineData(false, true, "D", "C")]
    [InlineData(false, false, "C", "C")]
    public void The_all_limb_output_turns_all_three_and_remembers_where_the_hip_points_while_walking(bool walking, bool targetting, string facing, string remembered)
    {
        var action = DataAsset.Create<PlayerDirectionOutput>();
        (action.head, action.chest, action.hip) = (BodyParts.Head, BodyParts.Chest, BodyParts.Hip);
        // the hip points along the fighter's front (its facing axis), not along the limb's own Z
        Check(walking, targetting, facing, facing, facing, remembered, action);
    }
}
