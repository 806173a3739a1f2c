using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// Sprays short-lived coloured specks (dust, sparks, blood, smoke). The engine moves them in
/// scaled time, so a paused game freezes them; the backend draws each as a camera-facing quad.
/// Particles live in world space: moving the emitter does not drag those already out.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRegistered
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    [NotCloned(KeptWhenReused = true)] Particle[] particles = [];
    [NotCloned] int alive;
    [NotCloned] bool playing;
    [NotCloned] float emitDebt;
    [NotCloned] float playTime;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Random spread added to the lifetime, seconds (0..this).</summary>
    public float LifetimeVariation { get; set; }
    /// <summary>Starting speed, world units per second.</summary>
    public float Speed { get; set; } = 2f;
    public float SpeedVariation { get; set; }
    /// <summary>Starting size (quad width, world units) and size at the end of life.</summary>
    public float Size { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life; alpha fades with it.</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Multiplier of the world's downward pull of 9.81 units/s² (negative floats up, like smoke).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Damping { get; set; }
    /// <summary>Half-angle of the spray cone around the emitter's +Z, degrees (180 sprays everywhere).</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles per second while playing (0: only bursts by <see cref="Emit"/>).</summary>
    public float EmissionRate { get; set; }
    /// <summary>Seconds a play lasts before emission stops; ignored when looping.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing before the emitter's first frame.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Burst emitted each time <see cref="Play"/> starts.</summary>
    public int BurstCount { get; set; }
    public int MaxParticles { get; set; } = 256;
    /// <summary>Drawn alpha-blended (else additive: brighter where specks overlap, for sparks and flashes).</summary>
    public bool AlphaBlended { get; set; } = true;

    [field: NotCloned] int IRegistered.RegistrySlot { get; set; } = -1;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => playing || alive > 0;

    /// <summary>Emitting (not counting particles still alive).</summary>
    public bool IsEmitting => playing;

    public int ParticleCount => alive;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    // The particles' room is made with the emitter, in the frame its object is made or cloned,
    // not in the frame it first emits (a blood spray a bullet camera shows when it lands).
    protected override void Awake()
    {
        int cap = Math.Max(1, MaxParticles);
        if (particles.Length < cap) particles = new Particle[cap];
    }

    // Start rather than Awake, so an emitter set up in code right after AddComponent still plays.
    protected override void Start()
    {
        if (PlayOnAwake && !playing) Play();
    }

    internal override void EngineEnable() => RenderRegistry.Add(World.Render.Registry.Emitters, this);

    internal override void EngineDisable()
    {
        RenderRegistry.Remove(World.Render.Registry.Emitters, this);
        // A switched-off effect does not pick up where it was when it comes back.
        alive = 0;
        playing = false;
    }

    public void Play()
    {
        playing = true;
        playTime = 0;
        emitDebt = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles already out live out their time.</summary>
    public void Stop() => playing = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        playing = false;
        alive = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now from the emitter's position, within the spray cone.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int cap = Math.Max(1, MaxParticles);
        if (particles.Length < cap) Array.Resize(ref particles, cap);
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        var rng = World.Random;
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad;
        for (int i = 0; i < count; i++)
        {
            int slot;
            if (alive < cap) slot = alive++;
            else slot = rng.Range(0, cap); // full: replace a random one rather than drop the burst
            // Uniform direction inside a cone around +Z: cos(theta) uniform between cos(spread) and 1.
            float cosT = 1f - rng.Value * (1f - MathF.Cos(spread));
            float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
            float phi = rng.Value * 2 * MathF.PI;
            var local = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
            float speed = Speed + SpeedVariation * rng.Value;
            particles[slot] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rot) * speed,
                Age = 0,
                Lifetime = MathF.Max(0.01f, Lifetime + LifetimeVariation * rng.Value),
                Size = Size,
            };
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits at the set rate.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (playing)
        {
            playTime += dt;
            if (EmissionRate > 0)
            {
                emitDebt += EmissionRate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (!Looping && playTime >= Duration) playing = false;
        }
        var gravity = new Vector3(0, -9.81f * Gravity * dt, 0);
        float keep = MathF.Max(0, 1 - Damping * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Size = Size + (EndSize - Size) * (p.Age / p.Lifetime);
            i++;
        }
    }

    /// <summary>Colour of a particle at a fraction of its life (0 new, 1 gone).</summary>
    public Color ColorAt(float lifeFraction) => Color.Lerp(StartColor, EndColor, lifeFraction);
}
