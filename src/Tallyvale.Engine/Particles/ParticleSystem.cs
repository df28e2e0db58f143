using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.Particles;

/// <summary>
/// A CPU particle system: particles are emitted by rate, bursts or <see cref="Emit(int)"/>, move under gravity, and
/// change colour, size and rotation over their lifetime; the backend draws the live ones as instances. Live particles
/// sit in one array sized by <see cref="MaxParticles"/>, so a steady frame allocates nothing; emissions beyond the
/// cap are dropped.
/// </summary>
public sealed class ParticleSystem : RegisteredComponent
{
    private const float Gravity = 9.81f;
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float rateCarry;
    private bool stoppedExplicitly;
    private Rng rng = new(1);

    public int MaxParticles { get; set; } = 1000;
    public bool Loop { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds (bursts repeat each cycle while looping).</summary>
    public float Duration { get; set; } = 5f;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    /// <summary>Uniform start size, used unless <see cref="StartSize3D"/>.</summary>
    public MinMaxCurve StartSize { get; set; } = 1f;
    public bool StartSize3D { get; set; }
    public MinMaxCurve StartSizeX { get; set; } = 1f;
    public MinMaxCurve StartSizeY { get; set; } = 1f;
    public MinMaxCurve StartSizeZ { get; set; } = 1f;
    /// <summary>Start rotation in radians about the view axis (billboards), unless <see cref="StartRotation3D"/>.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;
    public bool StartRotation3D { get; set; }
    public MinMaxCurve StartRotationX { get; set; } = 0f;
    public MinMaxCurve StartRotationY { get; set; } = 0f;
    public MinMaxCurve StartRotationZ { get; set; } = 0f;
    public MinMaxGradient StartColor { get; set; } = Color.White;
    /// <summary>Multiplies 9.81 m/s² downward; negative values drift up.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; } = new();

    public bool ColorOverLifetimeEnabled { get; set; }
    public Gradient ColorOverLifetime { get; set; } = new();
    public bool SizeOverLifetimeEnabled { get; set; }
    /// <summary>Evaluated at the normalised age; multiplies the start size.</summary>
    public MinMaxCurve SizeOverLifetime { get; set; } = 1f;
    public bool RotationOverLifetimeEnabled { get; set; }
    /// <summary>Radians per second per axis (billboards use z).</summary>
    public MinMaxCurve RotationOverLifetimeX { get; set; } = 0f;
    public MinMaxCurve RotationOverLifetimeY { get; set; } = 0f;
    public MinMaxCurve RotationOverLifetimeZ { get; set; } = 0f;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/>.</summary>
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => count;
    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Reseeds the random source (for repeatable tests).</summary>
    public void SetRandomSeed(long seed) => rng = new Rng(seed);

    public void Play()
    {
        if (!IsPlaying) { cycleTime = 0f; rateCarry = 0f; }
        IsPlaying = true;
        stoppedExplicitly = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        stoppedExplicitly = true;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    public void Emit(int n) => Emit(new ParticleEmitParams(), n);

    public void Emit(ParticleEmitParams p, int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(p);
    }

    /// <summary>The particle's colour now: start colour × colour over lifetime.</summary>
    public Color CurrentColor(in Particle p) =>
        ColorOverLifetimeEnabled ? p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The particle's size per axis now: start size × size over lifetime.</summary>
    public Vector3 CurrentSize(in Particle p) =>
        SizeOverLifetimeEnabled ? p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge, p.Random) : p.StartSize;

    public override void Start()
    {
        if (PlayOnAwake && !stoppedExplicitly) Play();
    }

    public override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by dt seconds: ages and moves particles, removes the dead, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        float fall = Gravity * GravityModifier * dt;
        bool rotate = RotationOverLifetimeEnabled;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            if (rotate) p.Rotation += p.AngularVelocity * dt;
            i++;
        }

        if (!IsPlaying) return;
        EnsureCapacity();
        float start = cycleTime, end = cycleTime + dt;
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time >= start && burst.Time < end) Emit(burst.Count);
        }
        if (RateOverTime > 0f)
        {
            rateCarry += RateOverTime * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }
        cycleTime = end;
        if (Duration > 0f && cycleTime >= Duration)
        {
            if (Loop) cycleTime %= Duration;
            else IsPlaying = false;
        }
    }

    private protected override void AddTo(RenderRegistry registry) => registry.Add(this);
    private protected override void RemoveFrom(RenderRegistry registry) => registry.Remove(this);

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void Spawn(in ParticleEmitParams e)
    {
        ShapeSample(out Vector3 localPos, out Vector3 localDir);
        Quaternion shapeRot = Transform.Euler(Shape.Rotation);
        localPos = Vector3.Transform(localPos, shapeRot) + Shape.Position;
        localDir = Vector3.Transform(localDir, shapeRot);

        Vector3 pos, dir;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        Quaternion emitterRot = world ? Transform.Rotation : Quaternion.Identity;
        dir = Vector3.Transform(localDir, emitterRot);
        if (e.Position is Vector3 at)
            pos = e.ApplyShapeToPosition ? at + Vector3.Transform(localPos, emitterRot) : at;
        else
            pos = world ? Transform.TransformPoint(localPos) : localPos;

        float r = rng.Value();
        float lifetime = StartLifetime.Evaluate(0f, rng.Value());
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Evaluate(0f, rng.Value()),
            Lifetime = lifetime > 0f ? lifetime : 1e-3f,
            Random = r,
        };
        if (StartSize3D)
            p.StartSize = new Vector3(StartSizeX.Evaluate(0f, rng.Value()), StartSizeY.Evaluate(0f, rng.Value()), StartSizeZ.Evaluate(0f, rng.Value()));
        else
            p.StartSize = new Vector3(StartSize.Evaluate(0f, rng.Value()));
        p.Rotation = StartRotation3D
            ? new Vector3(StartRotationX.Evaluate(0f, rng.Value()), StartRotationY.Evaluate(0f, rng.Value()), StartRotationZ.Evaluate(0f, rng.Value()))
            : new Vector3(0f, 0f, StartRotation.Evaluate(0f, rng.Value()));
        if (RotationOverLifetimeEnabled)
            p.AngularVelocity = new Vector3(RotationOverLifetimeX.Evaluate(0f, rng.Value()), RotationOverLifetimeY.Evaluate(0f, rng.Value()), RotationOverLifetimeZ.Evaluate(0f, rng.Value()));
        p.StartColor = e.StartColor ?? StartColor.Evaluate(0f, rng.Value());
        particles[count++] = p;
    }

    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape.Type)
        {
            case ParticleShapeType.Cone:
            {
                float phi = rng.Value() * 2f * MathF.PI;
                float frac = MathF.Sqrt(rng.Value());
                float spread = Math.Clamp(Shape.Angle, 0f, 90f) * Mathf.Deg2Rad * frac;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                pos = new Vector3(c, s, 0f) * (Shape.Radius * frac);
                dir = new Vector3(c * MathF.Sin(spread), s * MathF.Sin(spread), MathF.Cos(spread));
                return;
            }
            case ParticleShapeType.Sphere:
            {
                dir = RandomDirection();
                pos = dir * (Shape.Radius * MathF.Cbrt(rng.Value()));
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = rng.Value() * 2f - 1f;
        float phi = rng.Value() * 2f * MathF.PI;
        float rr = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(rr * MathF.Cos(phi), rr * MathF.Sin(phi), z);
    }
}
