using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Steering;

/// <summary>
/// Context steering for one agent: the seek behaviours on its object fill an interest map and a danger
/// map over <see cref="Resolution"/> directions in its plane; directions whose danger stands clearly
/// above the least dangerous one are masked, the best remaining interest minus danger wins, and the
/// result is smoothed into <see cref="decidedDirection"/>.
/// </summary>
public sealed class SteeringContext : Component
{
    private Vector3[] _directions = [];

    // cosine and sine of each direction's angle: the same for every step at one resolution
    private float[] _cos = [];
    private float[] _sin = [];
    private float[] _interest = [];
    private float[] _danger = [];
    private bool _hasDecision;

    public int Resolution { get; set; } = 24;

    public SteeringAxes Axes { get; set; } = SteeringAxes.MapPlane;

    /// <summary>Directions more dangerous than the safest by this much are closed.</summary>
    public float MaskTolerance { get; set; } = 0.1f;

    /// <summary>Share of the new decision taken per step: 1 follows at once, smaller values turn gently.</summary>
    public float Smoothing { get; set; } = 0.35f;

    /// <summary>A slight pull along the current heading, so an agent with nothing to seek keeps going.</summary>
    public float HeadingBias { get; set; } = 0.05f;

    /// <summary>The chosen direction: a unit vector in the agent's plane, in world space.</summary>
    public Vector3 decidedDirection { get; private set; }

    public ReadOnlySpan<float> InterestMap => _interest;

    public ReadOnlySpan<float> DangerMap => _danger;

    protected override void Update() => Evaluate();

    /// <summary>Computes the decision from the current targets (the step does it every Update).</summary>
    public Vector3 Evaluate()
    {
        var n = Math.Max(4, Resolution);
        EnsureMaps(n);
        var plane = Axes == SteeringAxes.MapPlane
            ? SteeringPlane.From(Transform.Forward, Transform.Up)
            : SteeringPlane.From(Transform.Up, Transform.Forward);
        for (var i = 0; i < n; i++)
        {
            var cos = _cos[i];
            _directions[i] = (plane.Heading * cos) + (plane.Side * _sin[i]);
            _interest[i] = HeadingBias * MathF.Max(0f, cos);
            _danger[i] = 0f;
        }

        var position = Transform.Position;
        var filter = SceneObject.GetComponent<SteeringFilter>();
        var components = SceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is SeekBehaviour seek && seek.IsActiveAndEnabled)
            {
                seek.Write(position, plane, _directions, seek.Role == SteeringRole.Interest ? _interest : _danger, filter);
            }
        }

        var chosen = Choose(n);
        var previous = _hasDecision ? plane.Project(decidedDirection) : Vector3.Zero;
        var blended = _hasDecision ? Vector3.Lerp(previous, chosen, MathUtil.Clamp01(Smoothing)) : chosen;
        // two opposite decisions average to nothing: take the new one outright
        decidedDirection = blended.LengthSquared() < 1e-4f ? chosen : Vector3.Normalize(blended);
        _hasDecision = true;
        return decidedDirection;
    }

    private Vector3 Choose(int n)
    {
        var safest = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            safest = MathF.Min(safest, _danger[i]);
        }

        var best = -1;
        var bestScore = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            if (_danger[i] > safest + MaskTolerance)
            {
                continue;
            }

            var score = _interest[i] - _danger[i];
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        // Refine between the neighbours by a parabola through the three scores, for a direction finer than a slot.
        var left = (best + n - 1) % n;
        var right = (best + 1) % n;
        var offset = 0f;
        if (!Masked(left, safest) && !Masked(right, safest))
        {
            var sl = _interest[left] - _danger[left];
            var sr = _interest[right] - _danger[right];
            var denominator = sl - (2f * bestScore) + sr;
            if (denominator < -1e-6f)
            {
                offset = Math.Clamp(0.5f * (sl - sr) / denominator, -0.5f, 0.5f);
            }
        }

        var slot = 2f * MathF.PI / n;
        var d0 = _directions[best];
        var side = offset >= 0f ? _directions[right] : _directions[left];
        var t = MathF.Abs(offset);
        // directions are on the unit circle: interpolate the angle, not the chord
        var angle = t * slot;
        var ortho = MathUtil.NormalizeSafe(side - (d0 * Vector3.Dot(side, d0)));
        return Vector3.Normalize((d0 * MathF.Cos(angle)) + (ortho * MathF.Sin(angle)));
    }

    private bool Masked(int i, float safest) => _danger[i] > safest + MaskTolerance;

    private void EnsureMaps(int n)
    {
        if (_directions.Length == n)
        {
            return;
        }

        _directions = new Vector3[n];
        _interest = new float[n];
        _danger = new float[n];
        _cos = new float[n];
        _sin = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            _cos[i] = MathF.Cos(a);
            _sin[i] = MathF.Sin(a);
        }
    }
}
