using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Tests.Match;

/// <summary>Ends a test world the way quitting would: every object destroyed first, so run-wide singletons let go of it.</summary>
internal static class WorldCleanup
{
    public static void DestroyAll(World world)
    {
        world.MakeCurrent();
        foreach (var obj in world.Objects.ToArray())
        {
            SceneObject.Destroy(obj);
        }

        world.EndFrame();
        world.Dispose();
    }
}
