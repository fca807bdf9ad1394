namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;

/// <summary>
/// Closing steps. A walk ends with the feet up to a stride apart, and pressed into the ground they would stay there,
/// the hip sunk between them. So when a walk stops, the standing legs first step the foot that stands farthest from
/// its place under its hip joint towards that place, one beat of the gait at a time with the other foot pressed down,
/// until both feet are within <see cref="closingStepReach"/> of their places or <see cref="closingSteps"/> are spent.
/// </summary>
public partial class CharacterLegs
{
    /// <summary>Steps the legs may take after a walk to bring the feet back under the hips (0: they stand as they stopped).</summary>
    public int closingSteps;
    /// <summary>How far, on the floor, an ankle may stand from under its hip joint before a closing step moves it, in metres.</summary>
    public float closingStepReach = 0.04f;

    int closingLeft;
    int closingSide = -1;
    float closingCounter;

    /// <summary>Whether a closing step is under way.</summary>
    public bool IsClosing => closingSide >= 0;

    /// <summary>Where foot <paramref name="side"/> (its ankle) stands from under its hip joint, on the floor.</summary>
    public Vector3 FootOffset(int side)
    {
        if (feet[side] is not { } foot || thighs[side] is not { } thigh) return Vector3.Zero;
        return (foot.transform.position - thigh.transform.position) with { Y = 0f };
    }

    /// <summary>This step of a closing step, starting one when a foot stands off its place; false when the legs just stand.</summary>
    bool ClosingStep(float dt)
    {
        if (closingSide < 0)
        {
            if (closingLeft <= 0) return false;
            float off0 = FootOffset(0).Length(), off1 = FootOffset(1).Length();
            if (MathF.Max(off0, off1) <= closingStepReach)
            {
                closingLeft = 0;
                return false;
            }
            closingLeft--;
            closingSide = off1 > off0 ? 1 : 0;
            closingCounter = 0f;
            if (legHeights[closingSide] is { } swing) swing.enabled = true;
            if (legHeights[1 - closingSide] is { } stance) stance.enabled = false;
        }

        closingCounter += dt;
        if (closingCounter >= legRate)
        {
            EndClosingStep();
            return false;
        }
        // a beat at rest, aimed from the foot to its place
        Beat(closingSide, 1 - closingSide, Vec3.Normalized(-FootOffset(closingSide)), 0f, closingCounter, legRate, dt);
        return true;
    }

    void EndClosingStep()
    {
        if (closingSide >= 0 && legHeights[closingSide] is { } h) h.enabled = false;
        closingSide = -1;
    }
}
