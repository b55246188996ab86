using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// A small particle system: one burst of pieces thrown from its object along its up axis, falling back
/// under gravity toward -up, shrinking and fading out. Simulated in world space on the step, drawn by the
/// back end as little balls; the cosmetic generator keeps matches reproducible.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Particle> _particles = [];
    private float _age;
    private bool _playing;

    /// <summary>Pieces thrown per burst.</summary>
    public int Count { get; set; } = 30;

    /// <summary>Lifetime of the longest-lived piece, seconds.</summary>
    public float Duration { get; set; } = 1.2f;

    public float MinSpeed { get; set; } = 3f;

    public float MaxSpeed { get; set; } = 8f;

    /// <summary>0 throws straight up, 1 in every direction of the upper half.</summary>
    public float Spread { get; set; } = 0.8f;

    public float Gravity { get; set; } = 12f;

    public float MinSize { get; set; } = 0.25f;

    public float MaxSize { get; set; } = 0.6f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Pieces lighten or darken around the start colour by up to this much.</summary>
    public float ColorJitter { get; set; } = 0.15f;

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => _playing;

    public IReadOnlyList<Particle> Particles => _particles;

    protected override void Start()
    {
        if (PlayOnAwake && !_playing && _age == 0f)
        {
            Play();
        }
    }

    /// <summary>Throws a new burst, replacing any pieces still flying.</summary>
    public void Play()
    {
        _particles.Clear();
        _age = 0f;
        _playing = true;
        var random = World.CosmeticRandom;
        var up = Transform.Up;
        var origin = Transform.Position;
        for (var i = 0; i < Count; i++)
        {
            var dir = Vector3.Normalize(up + (random.OnUnitSphere * Spread));
            if (Vector3.Dot(dir, up) < 0f)
            {
                dir = Vector3.Normalize(dir - (2f * Vector3.Dot(dir, up) * up));
            }

            var shade = 1f + random.Range(-ColorJitter, ColorJitter);
            var c = StartColor;
            var size = random.Range(MinSize, MaxSize);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = dir * random.Range(MinSpeed, MaxSpeed),
                Size = size,
                StartSize = size,
                Lifetime = Duration * random.Range(0.55f, 1f),
                Color = new Color(Math.Clamp(c.R * shade, 0f, 1f), Math.Clamp(c.G * shade, 0f, 1f), Math.Clamp(c.B * shade, 0f, 1f), c.A),
            });
        }
    }

    public void Stop()
    {
        _playing = false;
        _particles.Clear();
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        var dt = Timing.Time.DeltaTime;
        _age += dt;
        var down = -Transform.Up * Gravity;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity += down * dt;
            p.Position += p.Velocity * dt;
            var left = 1f - (p.Age / p.Lifetime);
            p.Size = p.StartSize * MathF.Sqrt(left);
            p.Color = p.Color with { A = StartColor.A * MathF.Min(1f, left * 3f) };
            _particles[i] = p;
        }

        if (_particles.Count == 0 && _age >= Duration)
        {
            _playing = false;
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
