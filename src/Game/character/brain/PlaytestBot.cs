namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Plays the fighter it sits on through the same input a person uses: it looks at the nearest live opponent (where it
/// stands, how far, whether it is winding up) and holds the walking keys, moves the pointer and presses the button.
/// Its own random source is seeded from the run's seed, so a run with a bot is a replay like any other.
/// Put it on a player fighter with <see cref="policy"/>, <see cref="tuning"/> and <see cref="opponents"/> set.
/// </summary>
public sealed class PlaytestBot : Component
{
    public BotPolicy policy;
    public BotTuning? tuning;
    /// <summary>The live characters the bot fights.</summary>
    public CharacterRuntimeSet? opponents;

    /// <summary>
    /// The lesson before the round, as the scene shows it: where the practice target the lesson asks for a strike on
    /// stands, and the screen point of the answer a dialogue waits for; each null when there is none.
    /// </summary>
    public Func<Vector3?>? practiceTarget;
    public Func<Vector2?>? answer;

    /// <summary>What the bot holds; the input layer reads it each frame.</summary>
    public readonly BotHands hands = new();

    CharacterThinker? self;
    SeededRandom random = null!;
    float held, sinceRelease = float.MaxValue, mashPhaseLeft;
    Vector2 jitter;

    /// <summary>Distance on the floor to the opponent the bot is looking at, or infinity when it sees none.</summary>
    public float targetDistance { get; private set; } = float.PositiveInfinity;
    /// <summary>The opponent the bot is looking at.</summary>
    public CharacterThinker? targetEnemy { get; private set; }

    public override void Awake()
    {
        self = GetComponent<CharacterThinker>();
        random = new SeededRandom(unchecked(GameRandom.Seed * 7919 + 17));
    }

    public override void OnEnable() => Input.AddSource(hands);

    public override void OnDisable()
    {
        hands.Release();
        Input.RemoveSource(hands);
        held = 0f;
    }

    public override void Update()
    {
        if (self is null || tuning is null) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return; // paused or in a hit-stop: the hands stay as they are
        var me = Hip(self);
        targetEnemy = Nearest(me, out float distance);
        targetDistance = distance;
        if (policy != BotPolicy.idle && targetEnemy is null && Lesson(dt)) return;
        switch (policy)
        {
            case BotPolicy.idle: hands.Release(); break;
            case BotPolicy.masher: Mash(dt, me); break;
            case BotPolicy.skilled: PlaySkilled(dt, me); break;
        }
    }

    /// <summary>
    /// Plays the lesson the way its words ask, whatever the policy: presses the answer a dialogue shows (the pointer on it,
    /// the button down one frame and up the next), or else stands, points at the practice target and holds the button for
    /// a full charge before letting go. False when there is no lesson to play.
    /// </summary>
    bool Lesson(float dt)
    {
        var t = tuning!;
        var answerAt = answer?.Invoke();
        var target = answerAt is null ? practiceTarget?.Invoke() : null;
        if (answerAt is null && target is null) return false;
        sinceRelease += dt;
        Walk(Vector3.Zero);
        if (answerAt is Vector2 at)
        {
            hands.pointer = at;
            if (hands.button) { hands.button = false; sinceRelease = 0f; }
            else if (sinceRelease >= t.recoverSeconds) hands.button = true;
            return true;
        }
        PointAt(target!.Value);
        if (hands.button)
        {
            held += dt;
            if (held < t.fullChargeSeconds) return true;
            hands.button = false;
            held = 0f;
            sinceRelease = 0f;
        }
        else if (sinceRelease >= t.recoverSeconds)
        {
            hands.button = true;
            held = 0f;
        }
        return true;
    }

    void Mash(float dt, Vector3 me)
    {
        var t = tuning!;
        Walk(Vector3.Zero);
        if (targetEnemy is null) { hands.button = false; return; }
        PointAt(Hip(targetEnemy) + new Vector3(jitter.X, 0f, jitter.Y));
        mashPhaseLeft -= dt;
        if (mashPhaseLeft > 0f) return;
        hands.button = !hands.button;
        mashPhaseLeft = hands.button
            ? random.Range(t.mashHoldSeconds.minValue, t.mashHoldSeconds.maxValue)
            : random.Range(t.mashGapSeconds.minValue, t.mashGapSeconds.maxValue);
        if (hands.button) jitter = new Vector2(random.Range(-t.mashAimJitter, t.mashAimJitter), random.Range(-t.mashAimJitter, t.mashAimJitter));
    }

    void PlaySkilled(float dt, Vector3 me)
    {
        var t = tuning!;
        var enemy = targetEnemy;
        sinceRelease += dt;
        if (enemy is null)
        {
            Walk(Vector3.Zero);
            hands.button = false;
            held = 0f;
            return;
        }
        var them = Hip(enemy);
        PointAt(them);
        float d = targetDistance;

        // the button: press once an enemy is near and the last strike has run, hold until full, let go in range; an enemy
        // winding up within reach is met with what charge there is, once it is worth a hit
        var threat = Threat(me, t.dodgeDistance);
        bool counter = threat is Vector3 danger && Flat(danger - me).Length() <= t.strikeRange && held >= t.counterSeconds;
        if (hands.button)
        {
            held += dt;
            if ((held >= t.fullChargeSeconds || counter) && d <= t.strikeRange)
            {
                hands.button = false;
                held = 0f;
                sinceRelease = 0f;
            }
        }
        else if (d <= t.engageDistance && sinceRelease >= t.recoverSeconds)
        {
            hands.button = true;
            held = 0f;
        }

        // the feet: hit and run. Charge beyond the enemies' reach, step in once the charge is full, step out after the
        // strike, and away from any wind-up close by while not ready to strike first
        bool charged = hands.button && held >= t.fullChargeSeconds;
        var towards = Flat(them - me);
        if (sinceRelease < t.retreatSeconds) Walk(-towards);
        else if (charged) Walk(d > t.closeInDistance ? towards : d < t.tooCloseDistance ? -towards : Vector3.Zero);
        else if (threat is Vector3 from) Walk(Flat(me - from));
        else if (d > t.readyDistance + t.readyBand) Walk(towards);
        else if (d < t.readyDistance - t.readyBand) Walk(-towards);
        else Walk(Vector3.Zero);
    }

    /// <summary>Where the closest opponent winding up or striking within <paramref name="within"/> metres stands, if any.</summary>
    Vector3? Threat(Vector3 me, float within)
    {
        if (opponents is null) return null;
        Vector3? best = null;
        float bestD = within;
        var items = opponents.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null || !c.isActiveAndEnabled || c.IsDead() || !(c.windUp || c.attack || c.simplewind || c.simpleattack)) continue;
            var at = Hip(c);
            float d = Flat(at - me).Length();
            if (d <= bestD) { bestD = d; best = at; }
        }
        return best;
    }

    /// <summary>Holds the direction keys that walk along <paramref name="world"/> (zero: none), as the camera turns them.</summary>
    void Walk(Vector3 world)
    {
        hands.up = hands.down = hands.left = hands.right = false;
        if (world.LengthSquared() < 1e-8f) return;
        world = Vector3.Normalize(world);
        var right = Flat(MoveDirection.FromCamera(Vector3.UnitX));
        var forward = Flat(MoveDirection.FromCamera(Vector3.UnitZ));
        float x = Vector3.Dot(world, right), z = Vector3.Dot(world, forward);
        float k = tuning!.keyThreshold;
        hands.right = x > k;
        hands.left = x < -k;
        hands.up = z > k;
        hands.down = z < -k;
    }

    void PointAt(Vector3 world)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var sp = cam.WorldToScreenPoint(world with { Y = 0f });
        if (sp.Z <= 0f) return;
        hands.pointer = new Vector2(sp.X, sp.Y);
    }

    CharacterThinker? Nearest(Vector3 me, out float distance)
    {
        distance = float.PositiveInfinity;
        CharacterThinker? best = null;
        if (opponents is null) return null;
        var items = opponents.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null || c == self || !c.isActiveAndEnabled || c.IsDead()) continue;
            float d = Flat(Hip(c) - me).Length();
            if (d < distance) { distance = d; best = c; }
        }
        return best;
    }

    static Vector3 Hip(CharacterThinker c)
        => c.bpHolder is not null && c.bpHolder.bodyPartsName.TryGetValue("hip", out var hip) ? hip.transform.position : c.transform.position;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
