namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// A coin knocked out of a fighter. Each time it is handed out it lies loose under physics for a random moment
/// (<see cref="timeModifier"/> seconds), then turns kinematic and homes in on <see cref="target"/>'s transform. When a
/// following coin's trigger meets the main player it is collected: "CoinDrop1" plays, the balance and the round's coins
/// grow by <see cref="cashValue"/>, <see cref="updateCoinsUI"/> runs and the coin goes back to its pool. A loose coin
/// touching the player is left, and collected as soon as it follows if it still touches; enemies never collect coins.
/// </summary>
public class Cash : Component
{
    public TransformVariable? target;
    Vector3 velocity;
    /// <summary>Range of the loose spell before the coin starts following, seconds.</summary>
    public RangedFloat timeModifier = new(0.5f, 1f);
    bool isFollowing;
    Transform? targetTransform;
    public int cashValue = 1;
    /// <summary>The coin balance.</summary>
    public IntVariable? cashCollected;
    /// <summary>Coins gained in the current round.</summary>
    public IntVariable? cashCollectedThisRound;
    public CallbackList updateCoinsUI = new();
    RigidBody? rb;
    // the main player's colliders the coin's trigger overlaps
    int playerTouches;
    // the coin's own solid colliders: off while it flies, so a homing coin shoves nothing on its way
    Collider[] solid = [];

    /// <summary>The smoothing time of the homing is this many frames, drawn anew each frame (both ends included).</summary>
    public const int MinSmoothingFrames = 7, MaxSmoothingFrames = 10;
    public const string PickupSound = "CoinDrop1";

    public bool IsFollowing => isFollowing;

    public override void OnEnable()
    {
        targetTransform = target?.value;
        rb = GetComponent<RigidBody>();
        if (solid.Length == 0) solid = Array.FindAll(GetComponents<Collider>(), c => !c.isTrigger);
        foreach (var c in solid) c.enabled = true;
        velocity = Vector3.Zero; // the homing of a copy handed out again starts from rest, not with its last life's speed
        Invoke(nameof(StartFollowing), GameRandom.Range(timeModifier.minValue, timeModifier.maxValue));
        isFollowing = false;
        playerTouches = 0;
        if (rb is not null) rb.isKinematic = false;
    }

    public override void Start() => targetTransform = target?.value;

    public void StartFollowing()
    {
        isFollowing = true;
        foreach (var c in solid) c.enabled = false;
    }

    public override void Update()
    {
        if (!isFollowing) return;
        if (rb is not null) rb.isKinematic = true;
        // touched while loose and still touching: no new entry would come while it sits inside the fighter
        if (playerTouches > 0) { Collect(); return; }
        if (!Alive(targetTransform))
        {
            targetTransform = target?.value; // the player may have been made after the coin
            if (!Alive(targetTransform)) return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        float smoothTime = dt * GameRandom.Range(MinSmoothingFrames, MaxSmoothingFrames + 1);
        transform.position = Home(transform.position, targetTransform.position, ref velocity, smoothTime, dt);
    }

    /// <summary>One step of critically damped spring smoothing towards <paramref name="goal"/>, with no speed limit (see <see cref="Vec3.DampedSpring"/>).</summary>
    public static Vector3 Home(Vector3 position, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
        => Vec3.DampedSpring(position, goal, ref velocity, smoothTime, dt);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsMainPlayer(other)) return;
        if (isFollowing) Collect();
        else playerTouches++;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (playerTouches > 0 && IsMainPlayer(other)) playerTouches--;
    }

    bool IsMainPlayer(Collider other)
    {
        var otherRoot = other.transform.root;
        if (otherRoot == transform.root) return false;
        var thinker = otherRoot.GetComponent<CharacterThinker>();
        return thinker is not null && thinker.amIMainPlayer;
    }

    /// <summary>Adds <paramref name="value"/> to the balance, then to the round's coins.</summary>
    public void AddCoins(int value)
    {
        cashCollected?.Add(value);
        cashCollectedThisRound?.Add(value);
    }

    /// <summary>Collects the coin without a touch (for callback lists): counted, refreshed, back to the pool.</summary>
    public void Deactivate()
    {
        AddCoins(cashValue);
        updateCoinsUI.Invoke();
        sceneObject.SetActive(false);
    }

    void Collect()
    {
        AudioManager.instance?.Play(PickupSound);
        Deactivate();
    }

    public override void OnDisable()
    {
        // a coin handed out again before this spell's call is due must wait its own delay
        CancelInvoke(nameof(StartFollowing));
        isFollowing = false;
        if (rb is not null) rb.isKinematic = false;
    }
}
