using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// A continuous particle system: pieces born at a rate (times <see cref="EmissionMultiplier"/>) or in
/// bursts, from the object's position or from random vertices of <see cref="ShapeMesh"/>, drifting along
/// the object's up axis, shrinking and fading. Pieces live in a fixed array sized once, so a running
/// system allocates nothing; the oldest piece gives way when the array is full.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _pending;
    private bool _playing;
    private float _playedFor;

    /// <summary>Pieces alive at most at once; sized when the system first plays.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Pieces born per second before the multiplier.</summary>
    public float RateOverTime { get; set; } = 1f;

    /// <summary>Scales <see cref="RateOverTime"/>: set by the owner as its source grows.</summary>
    public float EmissionMultiplier { get; set; } = 1f;

    public float MinLifetime { get; set; } = 0.4f;

    public float MaxLifetime { get; set; } = 0.8f;

    public float MinSpeed { get; set; } = 0.5f;

    public float MaxSpeed { get; set; } = 2f;

    /// <summary>0 sends pieces straight along up, 1 in every direction.</summary>
    public float Spread { get; set; } = 0.4f;

    /// <summary>Pull along -up per second squared; negative lifts (flames rise).</summary>
    public float Gravity { get; set; }

    public float MinSize { get; set; } = 0.15f;

    public float MaxSize { get; set; } = 0.35f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a piece reaches at the end of its life.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Pieces are born on random vertices of this mesh (in this object's space); none: at the object.</summary>
    public Mesh? ShapeMesh { get; set; }

    /// <summary>Pieces born on <see cref="ShapeMesh"/> leave along that vertex's normal rather than the object's up.</summary>
    public bool AlongShapeNormals { get; set; }

    /// <summary>Multiplies every piece's size (a bigger planet, bigger pieces).</summary>
    public float SizeScale { get; set; } = 1f;

    /// <summary>Random offset around the birth point.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiplies birth positions around the object (a bigger planet, a bigger burst).</summary>
    public float ShapeScale { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until stopped.</summary>
    public float Duration { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Pieces alive now.</summary>
    public int Count => _count;

    /// <summary>The live pieces, in no particular order (a method: a span cannot be a serialisable property).</summary>
    public ReadOnlySpan<Particle> LiveParticles() => _particles.AsSpan(0, _count);

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>Starts the rate-driven emission; the pieces already alive keep flying.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _playedFor = 0f;
    }

    /// <summary>Stops the emission; with <paramref name="clear"/> the live pieces go too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _pending = 0f;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Births <paramref name="count"/> pieces at once (a burst), playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var random = World.CosmeticRandom;
        var matrix = Transform.LocalToWorldMatrix;
        var up = Transform.Up;
        for (var i = 0; i < count; i++)
        {
            Spawn(random, matrix, up);
        }
    }

    protected override void Update()
    {
        var dt = Timing.Time.DeltaTime;
        if (_playing && Duration > 0f && (_playedFor += dt) > Duration)
        {
            Stop();
        }

        if (_playing)
        {
            _pending += MathF.Max(0f, RateOverTime * EmissionMultiplier) * dt;
            if (_pending >= 1f)
            {
                var births = (int)_pending;
                _pending -= births;
                Emit(Math.Min(births, MaxParticles));
            }
        }

        if (_count == 0)
        {
            return;
        }

        // with pieces leaving along the shape's normals (all round a planet) the pull slows them along their own way
        var pull = -Transform.Up * Gravity * dt;
        var ownPull = AlongShapeNormals ? Gravity * dt : 0f;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            if (ownPull != 0f)
            {
                p.Velocity -= MathUtil.NormalizeSafe(p.Velocity) * MathF.Min(ownPull, p.Velocity.Length());
            }
            else
            {
                p.Velocity += pull;
            }

            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f - (t * t));
            var c = Color.Lerp(StartColor, EndColor, t);
            p.Color = c with { A = c.A * MathF.Min(1f, (1f - t) * 3f) };
        }
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles)
        {
            var next = new Particle[Math.Max(1, MaxParticles)];
            _count = Math.Min(_count, next.Length);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    private void Spawn(GameRandom random, Matrix4x4 matrix, Vector3 up)
    {
        var local = Vector3.Zero;
        var mesh = ShapeMesh;
        if (mesh is not null && mesh.VertexCount > 0)
        {
            var vertex = random.Range(0, mesh.VertexCount);
            local = mesh.Vertices[vertex];
            if (AlongShapeNormals && vertex < mesh.Normals.Length)
            {
                up = MathUtil.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[vertex], matrix));
            }
        }

        var position = Vector3.Transform(local * ShapeScale, matrix);
        if (ShapeRadius > 0f)
        {
            position += random.OnUnitSphere * (ShapeRadius * random.Value);
        }

        var direction = MathUtil.NormalizeSafe(up + (random.OnUnitSphere * Spread));
        var size = random.Range(MinSize, MaxSize) * SizeScale;
        var particle = new Particle
        {
            Position = position,
            Velocity = direction * random.Range(MinSpeed, MaxSpeed),
            Size = size,
            StartSize = size,
            Lifetime = random.Range(MinLifetime, MaxLifetime),
            Color = StartColor,
        };

        if (_count < _particles.Length)
        {
            _particles[_count++] = particle;
        }
        else
        {
            // full: the new piece takes a random slot, so a long burst keeps its spread
            _particles[random.Range(0, _particles.Length)] = particle;
        }
    }

    /// <summary>One flying piece, in world space.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Size;
        public float StartSize;
        public float Age;
        public float Lifetime;
        public Color Color;
    }
}
