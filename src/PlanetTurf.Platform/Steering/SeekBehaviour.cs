using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Steering;

/// <summary>
/// Seeks objects (its own list, fixed positions and the environments named in <see cref="EnvironmentLabels"/>)
/// and writes how much each direction leads toward them into the interest or the danger map.
/// </summary>
public sealed class SeekBehaviour : Component
{
    public string Label { get; set; } = "Seek";

    public SteeringRole Role { get; set; } = SteeringRole.Interest;

    public List<SceneObject> Objects { get; } = [];

    /// <summary>Targets given as points rather than objects.</summary>
    public List<Vector3> Positions { get; } = [];

    /// <summary>Labels of the perceiver's environments this behaviour also seeks (through the agent's filter).</summary>
    public List<string> EnvironmentLabels { get; } = [];

    public float Weight { get; set; } = 1f;

    /// <summary>A danger farther than this has no effect; its effect grows as it comes closer.</summary>
    public float Radius { get; set; } = 4f;

    /// <summary>Half-width, in degrees, of the cone of directions a danger closes.</summary>
    public float DangerSpread { get; set; } = 50f;

    /// <summary>Adds this behaviour's values for the agent at <paramref name="position"/> into the map.</summary>
    internal void Write(Vector3 position, in SteeringPlane plane, ReadOnlySpan<Vector3> directions, Span<float> map, SteeringFilter? filter)
    {
        foreach (var obj in Objects)
        {
            if (obj != null && obj.ActiveInHierarchy)
            {
                WriteTarget(position, obj.Transform.Position, plane, directions, map, float.MaxValue);
            }
        }

        foreach (var p in Positions)
        {
            WriteTarget(position, p, plane, directions, map, float.MaxValue);
        }

        if (filter is null || EnvironmentLabels.Count == 0)
        {
            return;
        }

        foreach (var label in EnvironmentLabels)
        {
            var environment = filter.Find(label);
            if (environment is null)
            {
                continue;
            }

            foreach (var obj in environment.Objects)
            {
                if (obj != null && obj.ActiveInHierarchy)
                {
                    WriteTarget(position, obj.Transform.Position, plane, directions, map, filter.Range);
                }
            }
        }
    }

    private void WriteTarget(Vector3 position, Vector3 target, in SteeringPlane plane, ReadOnlySpan<Vector3> directions, Span<float> map, float range)
    {
        var offset = plane.Project(target - position);
        var distance = offset.Length();
        if (distance > range || distance < 1e-6f)
        {
            return;
        }

        var toward = offset / distance;
        if (Role == SteeringRole.Interest)
        {
            // every direction that makes progress toward the target is interesting, the straightest most
            for (var i = 0; i < directions.Length; i++)
            {
                var v = Weight * MathF.Max(0f, Vector3.Dot(directions[i], toward));
                map[i] = MathF.Max(map[i], v);
            }

            return;
        }

        if (distance >= Radius)
        {
            return;
        }

        var strength = Weight * (1f - (distance / Radius));
        var cosSpread = MathF.Cos(DangerSpread * MathF.PI / 180f);
        for (var i = 0; i < directions.Length; i++)
        {
            var d = Vector3.Dot(directions[i], toward);
            if (d <= cosSpread)
            {
                continue;
            }

            var v = strength * ((d - cosSpread) / (1f - cosSpread));
            map[i] = MathF.Max(map[i], v);
        }
    }
}
