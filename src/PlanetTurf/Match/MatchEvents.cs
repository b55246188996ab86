using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// The match notifications of one world. The static events of <see cref="GameManager"/> and
/// <see cref="CharacterMovements"/> add to the current world's service; a listener added outside any
/// world hears every world (<see cref="Everywhere"/>).
/// </summary>
public sealed class MatchEvents
{
    /// <summary>The listeners that joined with no world current.</summary>
    public static MatchEvents Everywhere { get; } = new();

    public Action<Character?, Character, string>? PlayerKilled;

    public Action<Character?, string>? DiagnosticRaised;

    public Action<Character>? CaptureMade;

    public Action<Character, Character>? CutMade;

    public Action? TerritoryChanged;

    public Action<Character>? RespawnedOffSurface;

    /// <summary>Where a static event's listener goes: the current world's service, or <see cref="Everywhere"/>.</summary>
    public static MatchEvents ForListener => World.CurrentOrNull?.Service<MatchEvents>() ?? Everywhere;

    internal static MatchEvents? Of(World? world) => world is not null && world.TryGetService<MatchEvents>(out var events) ? events : null;

    internal static void RaiseKilled(World? world, Character? killer, Character victim, string cause)
    {
        Of(world)?.PlayerKilled?.Invoke(killer, victim, cause);
        Everywhere.PlayerKilled?.Invoke(killer, victim, cause);
    }

    internal static void RaiseDiagnostic(World? world, Character? character, string message)
    {
        Of(world)?.DiagnosticRaised?.Invoke(character, message);
        Everywhere.DiagnosticRaised?.Invoke(character, message);
    }

    internal static void RaiseCapture(World? world, Character character)
    {
        Of(world)?.CaptureMade?.Invoke(character);
        Everywhere.CaptureMade?.Invoke(character);
        RaiseTerritoryChanged(world);
    }

    internal static void RaiseCut(World? world, Character cutter, Character victim)
    {
        Of(world)?.CutMade?.Invoke(cutter, victim);
        Everywhere.CutMade?.Invoke(cutter, victim);
        RaiseTerritoryChanged(world);
    }

    internal static void RaiseTerritoryChanged(World? world)
    {
        Of(world)?.TerritoryChanged?.Invoke();
        Everywhere.TerritoryChanged?.Invoke();
    }

    internal static void RaiseRespawnedOffSurface(World? world, Character character)
    {
        Of(world)?.RespawnedOffSurface?.Invoke(character);
        Everywhere.RespawnedOffSurface?.Invoke(character);
    }
}
