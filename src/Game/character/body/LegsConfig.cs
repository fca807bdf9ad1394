namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>Which limbs are the legs and how the gait is tuned.</summary>
[AuthoringMenu("Tumbleyard/LegsConfig")]
public sealed class LegsConfig : DataAsset
{
    /// <summary>The two feet; element 0 and element 1 are the two sides.</summary>
    public List<BodyPart> feet = new();
    /// <summary>The two lower legs in the same side order; each carries a <see cref="CharacterMaintainHeight"/>.</summary>
    public List<BodyPart> legs = new();
    public List<BodyPart> thighs = new();
    /// <summary>The limb whose speed sets the step rate.</summary>
    public BodyPart? chest;
    /// <summary>Length of one beat at rest, in seconds.</summary>
    public float legRate = 0.4f;
    public float legRateIncreaseBy = 0.1f;
    public float liftForce = 80f;
    public float holdDownForce = 500f;
    public float moveForwardForce = 150f;
    public float inFrontVelocityM = 0.4f;
    public float chestBendDownForce;
    /// <summary>Most closing steps after a walk, and how far an ankle may stand off its place under the hip joint before one moves it (metres).</summary>
    public int closingSteps = 6;
    public float closingStepReach = 0.04f;
    /// <summary>
    /// Whether a strike thrown with a leg takes it from the gait while the other leg stands (see
    /// <see cref="CharacterLegs.standThroughStrikes"/>), and for how many seconds after the strike the stance holds at
    /// most, waiting for the kicking foot to land.
    /// </summary>
    public bool standThroughStrikes;
    public float strikeLandingSeconds = 0.3f;
}
