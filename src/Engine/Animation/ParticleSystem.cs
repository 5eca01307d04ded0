using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Emits and moves particles on scaled time: a start lifetime, speed, size and colour, gravity, a shape, a rate
/// and bursts per cycle of <see cref="Duration"/> seconds, and <see cref="Emit"/> for particles on demand.
/// Particles live in a fixed array of <see cref="MaxParticles"/> (emission beyond it is dropped), so frames
/// allocate nothing. It plays when switched on (<see cref="PlayOnAwake"/>), and switching it off clears it.
/// A <see cref="ParticleSystemRenderer"/> on the same object says how to draw it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    [DesignerData]
    private readonly List<ParticleBurst> _bursts = [];

    private Particle[] _particles = [];

    private int _count;

    private float _time;

    private float _rateDebt;

    private bool _playing;

    private bool _emitting;

    private RandomGenerator? _random;

    /// <summary>Seconds of one cycle; a system that does not loop stops emitting after one.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts the cycle again when it ends (off by default).</summary>
    public bool Looping { get; set; }

    /// <summary>Plays when the system is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiples of 9.81 m/s² pulling particles down (−y of the simulation space).</summary>
    public float GravityModifier { get; set; }

    /// <summary>The size a particle ends its life at, as a multiple of its start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Fades each particle's alpha to 0 over its life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 1000;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Seeds this system's own random draws (0 picks one from the object's place in the scene).</summary>
    public int RandomSeed { get; set; }

    /// <summary>Playing: emitting, or its last particles still alive after the cycle ended.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, in the simulation space; valid until the next change to the system.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int BurstCount => _bursts.Count;

    public ParticleBurst GetBurst(int index) => _bursts[index];

    public void SetBurst(int index, ParticleBurst burst) => _bursts[index] = burst;

    public void AddBurst(ParticleBurst burst) => _bursts.Add(burst);

    public void ClearBursts() => _bursts.Clear();

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire now); does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateDebt = 0f;
        FireBursts(float.NegativeInfinity, 0f);
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = _count > 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting)
        {
            _playing = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; those beyond the capacity are dropped.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var free = _particles.Length - _count;
        count = Math.Min(count, free);
        if (count <= 0 || StartLifetime <= 0f)
        {
            return;
        }

        var random = _random ??= new RandomGenerator(Seed());
        for (var i = 0; i < count; i++)
        {
            var (position, direction) = ShapePoint(random);
            if (SimulationSpace == ParticleSimulationSpace.World)
            {
                position = Transform.TransformPoint(position);
                direction = Transform.TransformDirection(direction);
            }

            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * StartSpeed,
                Lifetime = StartLifetime,
                StartSize = StartSize,
                Size = StartSize,
                StartColor = StartColor,
                Color = StartColor,
            };
        }

        _playing = true;
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        SimulationSpace == ParticleSimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>A particle's size in world space: local particles grow with the object's largest scale.</summary>
    public float WorldSize(in Particle particle)
    {
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            return particle.Size;
        }

        var s = Transform.LossyScale;
        return particle.Size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    // The buffer is made with the system, so its first burst in the middle of play allocates nothing.
    protected override void Awake()
    {
        EnsureCapacity();
        _random ??= new RandomGenerator(Seed());
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _emitting = false;
        Clear();
    }

    protected override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances the cycle and every particle by <paramref name="deltaTime"/> seconds.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        MoveParticles(deltaTime);
        if (_emitting)
        {
            AdvanceCycle(deltaTime);
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void MoveParticles(float dt)
    {
        var fall = Gravity * GravityModifier * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: fill the gap with the last one.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((EndSizeMultiplier - 1f) * t));
            p.Color = FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - t)) : p.StartColor;
            i++;
        }
    }

    private void AdvanceCycle(float dt)
    {
        var duration = MathF.Max(Duration, 0.0001f);
        var from = _time;
        var to = _time + dt;
        EmitByRate(dt);
        if (to < duration)
        {
            FireBursts(from, to);
            _time = to;
            return;
        }

        FireBursts(from, duration);
        if (!Looping)
        {
            _time = duration;
            _emitting = false;
            return;
        }

        // The next cycle starts with its own bursts at time 0.
        _time = (to - duration) % duration;
        FireBursts(float.NegativeInfinity, _time);
    }

    private void EmitByRate(float dt)
    {
        if (RateOverTime <= 0f)
        {
            return;
        }

        _rateDebt += RateOverTime * dt;
        var whole = (int)_rateDebt;
        if (whole > 0)
        {
            _rateDebt -= whole;
            Emit(whole);
        }
    }

    // Bursts whose time lies in (from, to].
    private void FireBursts(float from, float to)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            if (b.Time > from && b.Time <= to)
            {
                var random = _random ??= new RandomGenerator(Seed());
                Emit(b.MaxCount > b.MinCount ? random.Range(b.MinCount, b.MaxCount + 1) : b.MinCount);
            }
        }
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(RandomGenerator random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var p = random.InsideUnitSphere;
                var dir = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitY;
                return (p * ShapeRadius, dir);
            }

            case ParticleShape.Circle:
            {
                var angle = random.Range(0f, MathF.Tau);
                var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                return (dir * ShapeRadius, dir);
            }

            default:
            {
                var disc = random.InsideUnitCircle;
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Rotations.Deg2Rad);
                var dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f), dir);
            }
        }
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(MaxParticles, 0);
        if (_particles.Length == capacity)
        {
            return;
        }

        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    // Particles draw from their own generator so effects never shift the game's shared random sequence.
    private int Seed() => RandomSeed != 0 ? RandomSeed : unchecked((World.SceneIndexOf(SceneObject) * 7919) + 17);
}
