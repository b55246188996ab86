using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// The tuning record of one world, kept across its scenes (the spawner's per-planet values carry over
/// from match to match). A record set while no world is current waits, on that thread, for the next
/// world that asks for its record.
/// </summary>
public sealed class MatchTuning
{
    [ThreadStatic]
    private static Constants? t_waiting;

    private Constants? _record;

    public Constants Record
    {
        get
        {
            if (_record is null)
            {
                _record = t_waiting ?? Constants.CreateShipped();
                t_waiting = null;
            }

            return _record;
        }
        set => _record = value;
    }

    /// <summary>The world's tuning, read through its local slot: the record is read many times a step.</summary>
    public static MatchTuning Of(World world)
    {
        if (world.Local<MatchTuning>() is { } tuning)
        {
            return tuning;
        }

        tuning = new MatchTuning();
        world.SetLocal(tuning);
        return tuning;
    }

    /// <summary>The current world's record; outside any world, the one waiting for the next world.</summary>
    public static Constants Current
    {
        get => World.CurrentOrNull is { } world ? Of(world).Record : t_waiting ??= Constants.CreateShipped();
        set
        {
            if (World.CurrentOrNull is { } world)
            {
                Of(world).Record = value;
            }
            else
            {
                t_waiting = value;
            }
        }
    }
}
