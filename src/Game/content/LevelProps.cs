namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Core;

/// <summary>
/// The breakable props of the gameplay arena: the practice target a stride ahead and to the right of where the player
/// starts (the tutorial points at it), a crate a stride ahead and to the left, and a fence and a stack of planks in the
/// open ground between the obstacles.
/// </summary>
public static class LevelProps
{
    public static readonly Vector3 TargetPosition = new(0.5f, 0f, 0.8f);
    public static readonly Vector3 CratePosition = new(-0.8f, 0f, 1.05f);
    public static readonly Vector3 FencePosition = new(-3f, 0f, 2f);
    public static readonly Vector3 StackPosition = new(2.8f, 0f, -3.6f);

    /// <summary>Places the props; returns them (the camera fades them when they stand in its way).</summary>
    public static SceneObject[] Place()
    {
        // the target's board turned to face the player's start
        float facing = MathF.Atan2(TargetPosition.X, TargetPosition.Z) * Mathf.Rad2Deg;
        return
        [
            Props.PracticeTarget("PracticeTarget", TargetPosition, facing),
            Props.Crate("Crate", CratePosition, -20f),
            Props.Fence("Fence", FencePosition, 0f),
            Props.PlankStack("PlankStack", StackPosition, 30f),
        ];
    }
}
