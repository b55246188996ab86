using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Tests.Match;

/// <summary>Stepping a test world by hand, shared by the match fixtures.</summary>
internal static class WorldStepping
{
    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSteps"/>.</summary>
    public static void TickUntil(this World world, Func<bool> condition, int maxSteps = 60 * 20)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return;
            }

            world.Tick();
        }

        Assert.Fail($"Condition not met within {maxSteps} steps");
    }
}
