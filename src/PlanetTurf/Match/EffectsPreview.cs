using System.Collections;
using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// Designer scenes that set up one effect of a real match: the human player steered straight through
/// the nearest bot's slab (a trench; its ribbon hidden, as it covers the trench's floor), or a long
/// fever with the ribbon on fire.
/// </summary>
public sealed class EffectsPreview : Component
{
    public const string DigScene = "EffectsPreview.Dig";
    public const string FeverScene = "EffectsPreview.Fever";

    public Mode script = Mode.Dig;

    private readonly List<Platform.Rendering.MeshRenderer> _ribbon = [];
    private Character? _human;
    private bool _hideRibbon;
    private Vector3 _target;
    private bool _steering;

    public enum Mode
    {
        Dig,
        Fever,
    }

    public static void Register(World world)
    {
        world.Scenes.Register(DigScene, w => Build(w, Mode.Dig));
        world.Scenes.Register(FeverScene, w => Build(w, Mode.Fever));
    }

    private static void Build(World world, Mode mode)
    {
        var setup = world.Service<MatchSetup>();
        var autopilot = setup.Autopilot;
        setup.Autopilot = true;
        MatchScene.Build(world);
        setup.Autopilot = autopilot;
        new SceneObject(world, "EffectsPreview").AddComponent<EffectsPreview>().script = mode;
    }

    protected override void Start() => StartRoutine(Script());

    protected override void Update()
    {
        if (_hideRibbon && _human is not null && _human && _human.trail3D is { } trail)
        {
            // the ribbon lies over the trench's floor: the designer sees the trench without it
            _ribbon.Clear();
            trail.SceneObject.GetComponentsInChildren(_ribbon);
            foreach (var r in _ribbon)
            {
                r.Enabled = false;
            }
        }

        if (!_steering || _human is null || !_human || _human.Dead)
        {
            return;
        }

        // bots that spawn later stand still too
        foreach (var bot in SpawnManager.Instance?.Players ?? [])
        {
            if (bot is not null && bot && bot.IA && bot.SceneObject.GetComponent<BotController>() is { Enabled: true } brain)
            {
                // standing bots neither move nor touch the ribbon passing them
                brain.Enabled = false;
                bot.init = false;
            }
        }

        // heading toward the target in the character's own tangent frame, as the controllers steer
        var t = _human.Transform;
        var d = _target - t.Position;
        var local = new Vector2(Vector3.Dot(d, t.Right), Vector3.Dot(d, t.Forward));
        if (local.Length() < 1.5f)
        {
            // past the middle it runs straight on and out the far side
            _steering = false;
            return;
        }

        if (local.LengthSquared() > 1e-6f)
        {
            _human.MoveComp.SetDirection(Vector2.Normalize(local));
        }
    }

    private IEnumerator Script()
    {
        // steer before the player leaves its land, so its trail runs straight and never crosses itself
        yield return null;
        _human = SpawnManager.Instance?.MainPlayer;
        if (_human is null || !_human)
        {
            Log.Warning("EffectsPreview: no human player to script");
            yield break;
        }

        if (script == Mode.Fever)
        {
            yield return new WaitForSeconds(1.5f);
            _human.StartFever(60f);
            yield break;
        }

        Vector3? found = null;
        for (var i = 0; i < 120 && (found = NearestBotZoneCentre(_human)) is null; i++)
        {
            yield return null;
        }

        if (found is not { } centre)
        {
            Log.Warning("EffectsPreview: no bot territory to dig through");
            yield break;
        }

        // the script steers through the player's controller: the autopilot lets go, and the bots stand still
        if (_human.SceneObject.GetComponent<BotController>() is { } autopilot)
        {
            autopilot.autopilot = false;
            autopilot.Enabled = false;
        }

        _target = centre;
        _steering = true;
        _hideRibbon = true;
    }

    private static Vector3? NearestBotZoneCentre(Character human)
    {
        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var bot in SpawnManager.Instance?.Players ?? [])
        {
            if (bot is null || !bot || !bot.IA || bot.Dead || bot.Mirror is not { Zones.Count: > 0 } mirror)
            {
                continue;
            }

            var points = mirror.Zones[0].ZonePoints;
            var sum = Vector3.Zero;
            foreach (var p in points)
            {
                sum += p.worldPosition3D;
            }

            var centre = sum / Math.Max(1, points.Count);
            var distance = Vector3.Distance(centre, human.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = centre;
            }
        }

        return best;
    }
}
