namespace Tumbleyard.Game.Tests.Character.Body;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>A fighter thrown high, through the real engine: nothing holds it up in the air.</summary>
public sealed class ThrownFighterTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    [Theory]
    [InlineData(16f, false)]
    [InlineData(13f, false)]
    [InlineData(13f, true)]  // winding up a strike all the way: the strike's brace on the chest lets go in the air too
    public void A_thrown_fighter_comes_down_about_as_soon_as_a_thrown_body_would(float upwards, bool charging)
    {
        var f = new PlaygroundFixture();
        if (charging) Input.simulation.SetMouseButton(0, true);
        foreach (var part in f.player.bpHolder!.bodyParts.Values)
            part.bodyPartRb!.AddForce(new Vector3(0f, upwards, 0f), ForceMode.VelocityChange);
        bool flew = false;
        float low = BalanceMeter.LandHeight, peak = 0f, t = 0f, left = -1f;
        while (t < 10f)
        {
            PlaygroundFixture.Frames(1);
            t += 1f / 60f;
            float y = f.Hip.Y;
            flew |= f.player.airborne;
            if (left < 0f && y > low) left = t;
            peak = MathF.Max(peak, y);
            if (left >= 0f && peak > BalanceMeter.LaunchHeight && y < low) break;
        }
        if (charging) Assert.True(f.player.windUp, "still winding up as it lands");
        Assert.True(peak > BalanceMeter.LaunchHeight, $"rose only to {peak:F2} m (airborne {flew})");
        float flight = t - left, thrown = 2f * MathF.Sqrt(2f * (peak - low) / MathF.Abs(Physics.gravity.Y));
        Assert.True(flight <= 1.5f * thrown, $"up to {peak:F1} m and {flight:F2} s in the air; a thrown body takes {thrown:F2} s");
    }
}
