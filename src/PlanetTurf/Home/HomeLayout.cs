using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Home;

/// <summary>Where the carousel puts a planet: seeded by its index, so every visit shows the same layout.</summary>
public static class HomeLayout
{
    public const float SideJitter = 1.3f;

    /// <summary>Forward by index × <paramref name="displacementZ"/>, and a seeded step to the side.</summary>
    public static Vector3 PlanetPosition(GameRandom random, int planetID, float displacementZ)
    {
        random.InitState(planetID);
        return (Vector3.UnitZ * (planetID * displacementZ)) + (Vector3.UnitX * (random.Range(-1f, 1f) * SideJitter));
    }

    /// <summary>How many star icons fly and what each is worth: at most about 50 icons.</summary>
    public static (int Icons, int Value, int Ones) StarFlight(int stars)
    {
        if (stars <= 0)
        {
            return (0, 0, 0);
        }

        var value = (int)Math.Ceiling(stars / 50.0);
        var icons = stars / value;
        return (icons, value, stars - (value * icons));
    }
}
