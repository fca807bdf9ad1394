namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The balance meter's idea of "back on a surface", in Level21 through the real engine.</summary>
public sealed class BalanceMeterTests : TempDataFolderTest
{
    [Fact]
    public void A_hip_is_measured_over_the_solid_below_it_and_through_the_fighters_in_between()
    {
        Launch();
        Physics.deterministic = true;
        GameContent.RegisterAll();
        AppServices.Progress!.showTutorialOnStart.value = false;
        SceneManager.LoadScene(Level21.SceneName);
        Frames(30);
        var pillar = SceneObject.Find("PillarWest")!.transform.position;
        float pillarTop = pillar.Y * 2f;
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<Tumbleyard.Game.Character.Brain.CharacterThinker>()!;
        var head = player.bpHolder!.bodyPartsName["head"].transform.position;

        var top = head + new Vector3(0f, 1.5f, 0f);
        float headTop = top.Y - HitBelow(top);

        var cases = new (string where, Vector3 hip, Transform? self, float expected)[]
        {
            ("over the open floor", new Vector3(2f, 2.5f, 2f), null, 2.5f),
            ("standing on the pillar", pillar with { Y = pillarTop + 1f }, null, 1f),
            ("high over the pillar", pillar with { Y = pillarTop + 4f }, null, 4f),
            ("low on the floor", new Vector3(2f, 0.9f, 2f), null, 0.9f),
            // a fighter's own limbs hold nothing up: the player's hip over its own head is over the floor
            ("the player over its own head", top, player.transform.root, top.Y),
            // another fighter does: one that lands on the player lies on it
            ("another fighter over the player's head", top, null, top.Y - headTop),
        };
        foreach (var (where, hip, self, expected) in cases)
            Assert.True(MathF.Abs(BalanceMeter.HeightAboveSupport(hip, self) - expected) < 0.02f,
                $"{where}: {BalanceMeter.HeightAboveSupport(hip, self):F2} m, expected {expected:F2}");
    }

    static float HitBelow(Vector3 from)
    {
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f));
        return from.Y - hit.point.Y;
    }
}
