namespace Tumbleyard.Platform.Navigation;

using Tumbleyard.Platform.Core;

/// <summary>
/// Walks a point along paths of the scene's <see cref="NavGrid"/>: give it a <see cref="destination"/> and it plans a path
/// there (at once, from where it stands) and, each frame, moves its own position (<see cref="nextPosition"/>) along that path
/// at <see cref="speed"/>, turning the corners; it stops <see cref="stoppingDistance"/> short of the end.
/// <para>
/// With <see cref="updatePosition"/> and <see cref="updateRotation"/> on, it moves and turns its object to match. With them off it
/// only plans and keeps its own position: it never moves the object, which is how a fighter follows it, steering its body towards
/// <see cref="nextPosition"/> (a point running ahead along the path) or <see cref="steeringTarget"/> (the next corner).
/// Setting <see cref="nextPosition"/> each frame to the fighter's own position keeps the two together, so each plan starts at the
/// fighter; without it the point goes its own way at its own speed.
/// </para>
/// <para>
/// A destination that cannot be reached gives a path to the reachable point nearest to it (<see cref="pathStatus"/> Partial).
/// Setting the same destination every frame replans every frame; planning reuses the grid's buffers and this agent's
/// path, and allocates nothing. A disabled agent neither plans nor moves.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Metres per second along the path.</summary>
    public float speed = 3.5f;
    /// <summary>Degrees per second the object turns towards its heading when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 360f;
    /// <summary>Distance short of the path's end at which the agent stops.</summary>
    public float stoppingDistance;
    /// <summary>The agent moves its object to <see cref="nextPosition"/> each frame.</summary>
    public bool updatePosition = true;
    /// <summary>The agent turns its object (about the vertical) towards the way it moves.</summary>
    public bool updateRotation = true;
    /// <summary>Holds the agent where it is; the path is kept.</summary>
    public bool isStopped;

    readonly NavPath pathValue = new();
    Vector3 position, target, written;
    int corner;              // index of the corner the agent heads for
    bool hasTarget, warnedNoGrid;

    /// <summary>The last path planned.</summary>
    public NavPath path => pathValue;
    public bool hasPath => pathValue.cornerCount > 0;
    public NavPathStatus pathStatus => pathValue.status;

    /// <summary>The agent's own position on the grid. Setting it moves the agent (not its object); the next plan starts there.</summary>
    public Vector3 nextPosition
    {
        get => position;
        set => position = value;
    }

    /// <summary>The corner the agent is heading for; its own position when it has no path.</summary>
    public Vector3 steeringTarget => hasPath && corner < pathValue.cornerCount ? pathValue.GetCorner(corner) : position;

    /// <summary>The agent's velocity in its last frame.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The destination last asked for (the path may end short of it).</summary>
    public Vector3 destination
    {
        get => hasTarget ? target : position;
        set => SetDestination(value);
    }

    /// <summary>Path length left from the agent's position to the end; infinity without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return float.PositiveInfinity;
            var c = pathValue.corners;
            if (corner >= c.Length) return 0f;
            float l = Vector3.Distance(position, c[corner]);
            for (int i = corner + 1; i < c.Length; i++) l += Vector3.Distance(c[i - 1], c[i]);
            return l;
        }
    }

    /// <summary>Whether the agent stands on a walkable cell of the scene's grid.</summary>
    public bool isOnNavMesh => NavGrid.current?.IsWalkable(position) ?? false;

    /// <summary>Plans a path from the agent's position to <paramref name="point"/>; false when there is no grid or no way out of where it stands.</summary>
    public bool SetDestination(Vector3 point)
    {
        target = point;
        hasTarget = true;
        if (!isActiveAndEnabled) return false;
        var grid = NavGrid.current;
        if (grid is null)
        {
            if (!warnedNoGrid) Log.Warning($"NavAgent on '{name}': the scene has no walkable grid");
            warnedNoGrid = true;
            pathValue.Clear();
            return false;
        }
        bool ok = grid.FindPath(position, point, pathValue);
        corner = pathValue.cornerCount > 1 ? 1 : 0;
        return ok;
    }

    /// <summary>Forgets the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        pathValue.Clear();
        hasTarget = false;
        corner = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent (and, with <see cref="updatePosition"/>, its object) at <paramref name="point"/> and forgets its path.</summary>
    public bool Warp(Vector3 point)
    {
        ResetPath();
        position = point;
        if (updatePosition) Write(point);
        return NavGrid.current?.IsWalkable(point) ?? false;
    }

    public override void OnEnable()
    {
        position = written = transform.position;
        velocity = Vector3.Zero;
    }

    public override void OnDisable() => velocity = Vector3.Zero;

    public override void Update()
    {
        // The object was moved by something else: the agent goes with it.
        if (updatePosition && transform.position != written) position = written = transform.position;
        Advance(Time.deltaTime);
        if (updatePosition) Write(position);
        if (updateRotation) Turn(Time.deltaTime);
    }

    /// <summary>Moves the agent's position along the path by <paramref name="dt"/> seconds at <see cref="speed"/>.</summary>
    void Advance(float dt)
    {
        velocity = Vector3.Zero;
        if (!hasPath || isStopped || !(dt > 0f)) return;
        var c = pathValue.corners;
        float budget = speed * dt;
        float left = remainingDistance - stoppingDistance;
        if (left <= 0f) return;
        budget = MathF.Min(budget, left);
        var before = position;
        while (budget > 0f && corner < c.Length)
        {
            var to = c[corner];
            float d = Vector3.Distance(position, to);
            if (d <= budget)
            {
                position = to;
                budget -= d;
                if (corner < c.Length - 1) corner++;
                else break;
            }
            else
            {
                position += (to - position) * (budget / d);
                budget = 0f;
            }
        }
        velocity = (position - before) / dt;
    }

    void Write(Vector3 p)
    {
        transform.position = p;
        written = transform.position;
    }

    void Turn(float dt)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var goal = Quat.LookRotation(Vector3.Normalize(flat));
        transform.rotation = Quat.RotateTowards(transform.rotation, goal, angularSpeed * dt);
    }
}
