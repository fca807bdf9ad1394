/*
 * Turns player input into a walking direction, then into force and drag on the hip's body. An
 * input action, for keys or for the stick, sets walking and inputDirection on the thinker in
 * OnUpdate, passing its vector through MoveDirection.FromCamera. The output action reads those
 * fields in OnFixedUpdate, so it acts on whatever was written last.
 */
using Platform;

namespace tumbleyard;

/// <summary>Movement direction from the four direction keys, turned by the main camera.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerMovementActionInput")]
public sealed class PlayerCharacterMoveActionInput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character)
    {
        var input = character.input;
        var sum = Vector3.Zero;
        if (input is not null)
        {
            if (input.HoldRight()) sum += new Vector3(1f, 0f, 0f);
            if (input.HoldLeft()) sum += new Vector3(-1f, 0f, 0f);
            if (input.HoldUp()) sum += new Vector3(0f, 0f, 1f);
            if (input.HoldDown()) sum += new Vector3(0f, 0f, -1f);
        }
        // Measured before normalising: one key gives 1, two diagonal keys about 1.41, and opposite
        // keys cancel to 0, which counts as standing still.
        character.moveMagnitude = sum.Length();
        if (sum != Vector3.Zero)
        {
            character.walking = true;
            character.inputDirection = MoveDirection.FromCamera(Vector3.Normalize(sum));
        }
        else
        {
            character.walking = false;
            // Standing still keeps the facing as direction, so unless that facing is zero the
            // output action picks its angle-based drag, not the speed-based one.
            character.inputDirection = character.currentFacing;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}

/// <summary>Movement direction from a controller's left stick.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerMovementActionInputDirectInput")]
public sealed class PlayerCharacterMoveActionInputDirectInput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character)
    {
        // Axis names are looked up by controller number plus one; without an input, controller 0
        // and so suffix 1 is used.
        int suffix = (character.input?.controllerID ?? 0) + 1;
        float x = Input.GetAxisRaw(StickAxes.X(suffix));
        float y = Input.GetAxisRaw(StickAxes.Y(suffix));
        var v = new Vector3(x, -y, 0f);
        if (v != Vector3.Zero)
        {
            character.walking = true;
            character.inputDirection = MoveDirection.FromCamera(Vector3.Normalize(v));
        }
        else
        {
            character.walking = false;
            // Zero makes the output action brake by speed alone.
            character.inputDirection = Vector3.Zero;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}

/// <summary>The raw left-stick axis names per controller, made once so that reading them allocates nothing.</summary>
static class StickAxes
{
    static readonly string[] xs = Make("L_XAxis_"), ys = Make("L_YAxis_");

    static string[] Make(string prefix)
    {
        var a = new string[9];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + i;
        return a;
    }

    /// <summary>
    /// The uint cast turns a negative n into a huge number, so one comparison guards both ends; 0
    /// to 8 come from the table, others allocate a new string.
    /// </summary>
    public static string X(int n) => (uint)n < xs.Length ? xs[n] : "L_XAxis_" + n;
    public static string Y(int n) => (uint)n < ys.Length ? ys[n] : "L_YAxis_" + n;
}

static class MoveDirection
{
    /// <summary>A unit direction in the camera's frame, taken into the world and flattened (not normalised again).</summary>
    public static Vector3 FromCamera(Vector3 local)
    {
        var cam = Camera.main;
        var world = cam is null ? local : Vector3.Transform(local, cam.transform.rotation);
        // Dropping Y shortens the vector: with the camera pitched 45 degrees down, forward comes
        // out about 0.71 long, and the walking force shrinks with it.
        return new Vector3(world.X, 0f, world.Z);
    }
}

/// <summary>The walking force on the hip and the drag that brakes it.</summary>
[AssetMenu("Tumbleyard/Actitons/PlayerMovementActionOutput")]
public sealed class PlayerCharacterMoveActionOutput : CharacterAction
{
    public BodyPart? chest, hip, head;

    public override void OnUpdate(CharacterThinker character) { }

    public override void OnFixedUpdate(CharacterThinker character)
    {
        if (character.isHurting || character.IsDownOrDead()) return;
        var body = character.bpHolder!.bodyParts[hip!].bodyPartRb!;
        if (character.walking) body.AddForce(character.inputDirection * character.speed, ForceMode.Force);
        if (!character.enableDrag) return;

        float dt = Time.fixedDeltaTime;
        var v = body.velocity;
        var dir = character.inputDirection;
        if (dir == Vector3.Zero)
        {
            float s = new Vector2(v.X, v.Z).Length();
            // The rate grows from 10 at rest to its cap of 50 at 2 m/s; with a 0.02 s step, the
            // cap cancels the whole velocity at once, vertical part included.
            float k = Mathf.Clamp(20f * s + 10f, 0f, 50f);
            body.velocity = v * (1f - k * dt);
        }
        else
        {
            var h = Vec3.Normalized(new Vector3(v.X, 0f, v.Z));
            float c = Vector3.Dot(h, dir);
            // Drag grows with the angle between motion and direction: for unit vectors and a 0.02
            // s step, the factor is 1 when aligned, 0.7 at right angles and 0.4 when opposed.
            body.velocity = v * (1f - 30f * dt * (1f - (c + 1f) / 2f));
        }
    }
}
