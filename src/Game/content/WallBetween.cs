namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A test of the enemies' way finding: the player's fighter stands behind a long wall and one brawler starts on the other
/// side, so the straight line between them is blocked and the only way is round either end of the wall.
/// </summary>
public static class WallBetween
{
    public const string SceneName = "WallBetween";
    public static readonly Vector3 PlayerAt = new(0.5f, 0f, 4f), EnemyAt = new(-0.5f, 0f, -4f);
    /// <summary>The wall: centred on the middle of the floor, across the line between the two.</summary>
    public static readonly Vector3 WallSize = new(7f, 1.4f, 0.5f);

    static Template? player;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Arena.Build();
        var wall = new SceneObject("Wall");
        wall.transform.position = new Vector3(0f, WallSize.Y * 0.5f, 0f);
        wall.AddComponent<BoxCollider>().size = WallSize;
        wall.AddChildLook("look", Mesh.Box, Vector3.Zero, Quaternion.Identity, WallSize, Arena.WallColor);
        player ??= FighterTemplate.Create(FighterLook.Blue, (root, body) =>
        {
            PlayerFighter.Configure(root, body, player: true);
            body[BodyParts.Chest].so.AddComponent<SetPlayerAsTarget>().target = EnemyFighters.PlayerTarget;
        });
        EngineObject.Instantiate(player, PlayerAt, Quat.Euler(0f, 180f, 0f));
        EngineObject.Instantiate(EnemyFighters.Template(EnemyFighters.Brawler), EnemyAt, Quaternion.Identity);
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam is not null)
        {
            cam.transform.position = new Vector3(0f, 13f, -9f);
            cam.transform.LookAt(Vector3.Zero);
        }
    }
}
