using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>One live particle. Position is in world space, or in the system's local space for local simulation.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>Billboard rotation in radians.</summary>
    public float Rotation;
    public float AngularVelocity;
}

public enum ParticleSimulationSpace
{
    World,
    Local,
}

public enum ParticleShape
{
    /// <summary>From the object's position along <see cref="ParticleSystem.Direction"/>.</summary>
    Point,

    /// <summary>From a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ConeAngle"/> of the direction.</summary>
    Cone,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Billboard particles: emitted at a rate and in bursts over a cycle of <see cref="Duration"/> seconds,
/// moved by speed and gravity, coloured and sized over their life, drawn facing the camera.
/// Draws from <see cref="Random"/> only, so a seeded run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Behaviour, IColorTarget
{
    private static readonly List<ParticleSystem> __enabled = new();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;

    public static IReadOnlyList<ParticleSystem> AllEnabled => __enabled;

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 200;

    public MinMax StartLifetime { get; set; } = 1f;

    public MinMax StartSpeed { get; set; } = 1f;

    public MinMax StartSize { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is a random blend of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Acceleration in world units per second squared, e.g. (0, -9.8, 0).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Local direction of emission.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Multiplies the start colour over the particle's life (0 = birth, 1 = death).</summary>
    public Gradient ColorOverLifetime { get; set; }

    /// <summary>Size multiplier at birth (X) and at death (Y), linear in between.</summary>
    public Vector2 SizeOverLifetime { get; set; } = Vector2.One;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public bool UseUnscaledTime { get; set; }

    public Texture2D Texture { get; set; }

    public SurfaceType Surface { get; set; } = SurfaceType.Additive;

    /// <summary>Tint over every particle (fades a whole effect).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    internal ref readonly Particle GetParticle(int index) => ref _particles[index];

    public Particle this[int index] => index >= 0 && index < _count ? _particles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal Vector3 ToWorld(Vector3 p) => SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p, Transform.LocalToWorldMatrix) : p;

    /// <summary>Shown again (a pooled effect taken out): starts over when it plays on awake.</summary>
    protected override void OnEnable()
    {
        __enabled.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Hidden: stops and drops its particles, as a pooled effect should.</summary>
    protected override void OnDisable()
    {
        __enabled.Remove(this);
        Stop(clear: true);
    }

    /// <summary>Starts a fresh cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        Rewind();
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle and rewinds the cycle, so the next <see cref="Play"/> starts clean.</summary>
    public void Clear()
    {
        _count = 0;
        Rewind();
    }

    private void Rewind()
    {
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    protected override void Update()
    {
        var t = EngineRuntime.Current.Time;
        Simulate(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emits, ages, moves and fades.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (!_playing)
        {
            return;
        }

        if (_emitting)
        {
            EmitOverTime(dt);
        }
        else if (_count == 0)
        {
            _playing = false;
        }
    }

    private void EmitOverTime(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = Math.Min(remaining, Math.Max(0f, Duration - _time));
            float end = _time + step;
            Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= end)
            {
                // Aged by the part of the step after the burst, as if emitted on time.
                float after = end - Math.Max(_time, Bursts[_nextBurst].Time);
                EmitAged(Bursts[_nextBurst].Count, after, after);
                _nextBurst++;
            }

            _emitCarry += EmissionRate * step;
            int n = (int)_emitCarry;
            if (n > 0)
            {
                _emitCarry -= n;
                // Spread over the step so a long frame does not emit in one clump.
                EmitAged(n, 0f, step);
            }

            remaining -= step;

            _time = end;
            if (_time >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    _time = 0f;
                    _nextBurst = 0;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    private void Age(float dt)
    {
        float damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: keeps the array dense.
                _particles[i] = _particles[_count - 1];
                _count--;
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + Gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * MathUtil.LerpUnclamped(SizeOverLifetime.X, SizeOverLifetime.Y, life);
            p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(life);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count) => EmitAged(count, 0f, 0f);

    /// <summary>Emits particles already aged evenly from <paramref name="youngest"/> to <paramref name="oldest"/> seconds.</summary>
    private void EmitAged(int count, float youngest, float oldest)
    {
        if (_particles.Length < MaxParticles)
        {
            Array.Resize(ref _particles, MaxParticles);
        }

        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var world = Transform.LocalToWorldMatrix;
        for (int k = 0; k < count && _count < MaxParticles; k++)
        {
            var (pos, dir) = SampleShape();
            if (!local)
            {
                pos = Vector3.Transform(pos, world);
                dir = Vector3.TransformNormal(dir, world);
                if (dir.LengthSquared() > 1e-12f)
                {
                    dir = Vector3.Normalize(dir);
                }
            }

            float life = Math.Max(0.0001f, StartLifetime.Draw());
            float size = StartSize.Draw();
            var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, Random.Value) : StartColor;
            var velocity = dir * StartSpeed.Draw();
            float age = count <= 1 ? oldest : MathUtil.LerpUnclamped(oldest, youngest, (k + 0.5f) / count);
            if (age >= life)
            {
                continue;
            }

            _particles[_count++] = new Particle
            {
                Position = pos + velocity * age + Gravity * (0.5f * age * age),
                Velocity = velocity + Gravity * age,
                Age = age,
                Lifetime = life,
                StartSize = size,
                Size = size * SizeOverLifetime.X,
                StartColor = color,
                Color = ColorOverLifetime == null ? color : color * ColorOverLifetime.Evaluate(0f),
                Rotation = StartRotation.Draw() * MathUtil.Deg2Rad,
                AngularVelocity = AngularVelocity.Draw() * MathUtil.Deg2Rad,
            };
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnitVector();
                return (d * ShapeRadius * MathF.Cbrt(Random.Value), d);
            }

            case ParticleShape.Cone:
            {
                Basis(axis, out var u, out var v);
                float angle = Random.Range(0f, MathF.PI * 2f);
                float r = ShapeRadius * MathF.Sqrt(Random.Value);
                var (s, c) = MathF.SinCos(angle);
                var radial = u * c + v * s;
                float tilt = ConeAngle * MathUtil.Deg2Rad * (ShapeRadius > 0f ? r / ShapeRadius : MathF.Sqrt(Random.Value));
                var dir = axis * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                return (radial * r, dir);
            }

            default:
                return (Vector3.Zero, axis);
        }
    }

    private static Vector3 RandomUnitVector()
    {
        float z = Random.Range(-1f, 1f);
        float a = Random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(r * c, r * s, z);
    }

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }
}
