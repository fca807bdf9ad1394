namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>
/// Bursts and streams of particles: each is born with a lifetime, speed, size and colour, falls with gravity
/// and changes colour, size and speed over its life. Draws soft billboards or small lit meshes.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    internal struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size, spin, angle;
        public Color color;
    }

    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMax startLifetime = new(1f);
    public MinMax startSpeed = new(3f);
    public MinMax startSize = new(0.2f);
    public Color startColor = Color.white;
    /// <summary>Colour multiplied in at the end of life (the start is white).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float endSizeMultiplier = 1f;
    public float endSpeedMultiplier = 1f;
    /// <summary>Multiple of -9.81 m/s² along Y.</summary>
    public float gravityModifier;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    public Burst[] bursts = [];
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone half angle in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 0.1f;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    public Mesh mesh = Mesh.Box;
    public Material? meshMaterial;
    public bool useUnscaledTime;
    /// <summary>Additive (glow) instead of alpha blending for billboards.</summary>
    public bool additive;

    int maxParticlesValue = 500;
    // grown as the system first needs room, up to the maximum: most effects never hold more than a few dozen particles
    Particle[] particles = [];
    const int FirstCapacity = 16;
    int count;
    float time, emitCarry;
    int nextBurst;
    bool playing;
    uint rng;

    public ParticleSystem() { castShadows = false; }

    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            int v = Math.Clamp(value, 1, 100000);
            if (v == maxParticlesValue) return;
            maxParticlesValue = v;
            if (particles.Length > v) Array.Resize(ref particles, v);
            count = Math.Min(count, v);
        }
    }

    public int particleCount => count;
    /// <summary>How many particles its store holds before it must grow.</summary>
    internal int room => particles.Length;
    public bool isPlaying => playing;
    public bool isEmitting => playing;
    public bool isStopped => !playing && count == 0;
    public float systemTime => time;

    bool enabledBefore;

    /// <summary>A copy made ahead has its store ready for the most particles its bursts and rate can keep alive at once.</summary>
    protected internal override void PrepareAhead() => MakeRoom();

    /// <summary>
    /// Room for the most particles the system's bursts and rate can keep alive at once, up to the maximum: each lives at
    /// most the longest start lifetime, so a looping system holds the bursts of every cycle that began within it, plus
    /// what its rate emits in it. Particles emitted by hand beyond that still get room as they come.
    /// </summary>
    void MakeRoom()
    {
        float life = Math.Max(0.01f, Math.Max(startLifetime.min, startLifetime.max));
        long perCycle = 0;
        foreach (var b in bursts) perCycle += Math.Max(0, b.count);
        long cycles = loop && duration > 0f ? (long)MathF.Ceiling(life / duration) + 1 : 1;
        double most = perCycle * (double)cycles + Math.Ceiling(Math.Max(0f, rateOverTime) * life) + 1;
        int room = (int)Math.Min(maxParticlesValue, most);
        if (particles.Length < room) Array.Resize(ref particles, room);
    }

    public override void Awake()
    {
        MakeRoom();
        rng = (uint)(InstanceId * 2654435761u) | 1u;
        if (playOnAwake) Play();
    }

    // a pooled effect switched on again plays again, as when it was first made
    public override void OnEnable()
    {
        base.OnEnable();
        if (enabledBefore && playOnAwake) Play();
        enabledBefore = true;
    }

    /// <summary>Switched off, a system stops and loses its particles.</summary>
    public override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        count = 0;
    }

    public void Play()
    {
        if (playing) return;
        playing = true; time = 0f; nextBurst = 0; emitCarry = 0f;
        if (bursts.Length > 1) Array.Sort(bursts, static (a, b) => a.time.CompareTo(b.time));
        // a burst at time 0 goes off at once
        if (sceneObject is not null) FireBursts(0f, transform.position, transform.rotation);
    }

    void FireBursts(float upTo, Vector3 origin, Quaternion rot)
    {
        while (nextBurst < bursts.Length && bursts[nextBurst].time <= upTo)
        {
            for (int i = 0; i < bursts[nextBurst].count && count < maxParticlesValue; i++) Spawn(origin, rot);
            nextBurst++;
        }
    }
    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;
    public void Clear() => count = 0;
    public void Pause() => playing = false;

    /// <summary>Emits <paramref name="n"/> particles at once (even when stopped).</summary>
    public void Emit(int n)
    {
        if (sceneObject is null) return;
        var t = transform;
        var origin = t.position;
        var rot = t.rotation;
        for (int i = 0; i < n && count < maxParticlesValue; i++) Spawn(origin, rot);
    }

    internal static float Next01(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) / 16777216f;
    }

    void Spawn(Vector3 origin, Quaternion rot)
    {
        Vector3 dir, offset;
        switch (shape)
        {
            case ParticleShape.Point: dir = Vector3.UnitZ; offset = Vector3.Zero; break;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomDirection();
                if (shape == ParticleShape.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                offset = dir * shapeRadius * Next01(ref rng);
                break;
            default:
                float a = shapeAngle * Mathf.Deg2Rad * MathF.Sqrt(Next01(ref rng));
                float phi = Next01(ref rng) * MathF.Tau;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
                offset = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * shapeRadius * MathF.Sqrt(Next01(ref rng));
                break;
        }
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticlesValue, Math.Max(FirstCapacity, particles.Length * 2)));
        ref var p = ref particles[count++];
        p.position = simulationSpace == SimulationSpace.World ? origin + Vector3.Transform(offset, rot) : offset;
        var d = simulationSpace == SimulationSpace.World ? Vector3.Transform(dir, rot) : dir;
        p.velocity = d * startSpeed.Pick(ref rng);
        p.age = 0f;
        p.lifetime = Math.Max(0.01f, startLifetime.Pick(ref rng));
        p.size = startSize.Pick(ref rng);
        p.color = startColor;
        p.angle = Next01(ref rng) * 360f;
    }

    Vector3 RandomDirection()
    {
        float z = Next01(ref rng) * 2f - 1f;
        float phi = Next01(ref rng) * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    public override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (playing)
        {
            var t = transform;
            var origin = t.position; var rot = t.rotation;
            time += dt;
            FireBursts(Math.Min(time, duration), origin, rot);
            emitCarry += rateOverTime * dt;
            while (emitCarry >= 1f) { emitCarry -= 1f; if (count < maxParticlesValue) Spawn(origin, rot); }
            if (time >= duration)
            {
                if (loop && duration > 0f)
                {
                    time %= duration;
                    nextBurst = 0;
                    FireBursts(time, origin, rot);
                }
                else playing = false;
            }
        }
        var g = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity += g;
            float speedK = endSpeedMultiplier == 1f ? 1f : Mathf.LerpUnclamped(1f, endSpeedMultiplier, p.age / p.lifetime);
            p.position += p.velocity * speedK * dt;
        }
    }

    /// <summary>The drawing state of particle <paramref name="i"/>: world position, size and colour at its age.</summary>
    internal void GetDrawn(int i, out Vector3 position, out float size, out Color color, out float angle)
    {
        ref var p = ref particles[i];
        float k = p.age / p.lifetime;
        position = simulationSpace == SimulationSpace.World ? p.position : transform.TransformPoint(p.position);
        size = p.size * Mathf.LerpUnclamped(1f, endSizeMultiplier, k);
        color = p.color * Color.LerpUnclamped(Color.white, endColor, k);
        angle = p.angle;
    }
}
