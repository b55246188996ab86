using PlanetTurf.Platform.Runtime;

namespace PlanetTurf;

/// <summary>
/// Callbacks one part of a world's game hands to another (set by the provider when it wakes, cleared
/// when it goes), kept per world so a second world never calls into the first.
/// </summary>
internal sealed class WorldHooks
{
    public Action? LightVibration;

    public Func<Transform?>? QuitDialog;

    public Func<bool>? CoverageBarFull;

    public static WorldHooks? Current => World.CurrentOrNull?.Local<WorldHooks>();

    /// <summary>The current world's hooks, made on first use; none outside a world.</summary>
    public static WorldHooks? ForSetting()
    {
        if (World.CurrentOrNull is not { } world)
        {
            return null;
        }

        if (world.Local<WorldHooks>() is not { } hooks)
        {
            hooks = new WorldHooks();
            world.SetLocal(hooks);
        }

        return hooks;
    }
}
