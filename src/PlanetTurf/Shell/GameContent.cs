using PlanetTurf.Content.Planets;

namespace PlanetTurf.Shell;

/// <summary>Designer content prepared once per run (planets with their baked point data).</summary>
public static class GameContent
{
    private static readonly Lock s_lock = new();
    private static PlanetContent? s_planets;

    /// <summary>The planets, baking any missing or stale data file into the cache on first use.</summary>
    public static PlanetContent Planets
    {
        get
        {
            lock (s_lock)
            {
                return s_planets ??= PlanetContent.Prepare();
            }
        }
    }
}
