using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// The match controller. This file holds what the territory engine reaches: the world size, the
/// diagnostic logging for the human player and the instant kill. The match-controller issue adds the
/// match start, phases, revive decision, win check and game over.
/// </summary>
public sealed class GameManager : Component
{
    public const float DefaultWorldSize = 100f;

    private float _currentWorldSize = DefaultWorldSize;

    public static GameManager? Instance { get; private set; }

    /// <summary>The tuning record of the match.</summary>
    public static Constants Constants { get; set; } = new();

    /// <summary>Raised for every kill with its cause, before the victim dies: for match diagnostics.</summary>
    public static event Action<Character?, Character, string>? PlayerKilled;

    /// <summary>Side of the square unwrapped map; 100 in every match.</summary>
    public static float CurrentWorldSize => Instance is null ? DefaultWorldSize : Instance._currentWorldSize;

    protected override void Awake()
    {
        Instance = this;
        _currentWorldSize = DefaultWorldSize;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Diagnostic line for the human player, only while <see cref="Constants.Debug"/> is set.</summary>
    public static void LogIfMainPlayer(Character? character, string message)
    {
        if (Constants.Debug && IsMainPlayer(character))
        {
            Log.Info(message);
        }
    }

    /// <summary>Diagnostic error for the human player, only while <see cref="Constants.Debug"/> is set.</summary>
    public static void LogErrorIfMainPlayer(Character? character, string message)
    {
        if (Constants.Debug && IsMainPlayer(character))
        {
            Log.Error(message);
        }
    }

    /// <summary>Kills <paramref name="victim"/> now in the name of <paramref name="killer"/>; <paramref name="debugmsg"/> names the cause for diagnostics.</summary>
    public static void KillPlayerInstant(Character? killer, Character? victim, string debugmsg = "")
    {
        if (victim is null || victim.Dead)
        {
            return;
        }

        PlayerKilled?.Invoke(killer, victim, debugmsg);
        if (victim != killer && killer is not null)
        {
            killer.AddKill(victim);
        }

        victim.KillPlayer(true);
        if (victim.IA)
        {
            SpawnManager.Instance?.RemovePlayer(victim);
        }
    }

    /// <summary>A player's territory meshes changed: its coverage is measured again.</summary>
    public void OnScoreChange(Character character)
    {
        var map = Planet.WorldMapManager.Instance;
        if (map is not null && character is not null)
        {
            character.UpdateScore(map.GetScorePercent(character), map.GetSurfaceSize(character));
        }
    }

    private static bool IsMainPlayer(Character? character) => character is not null && !character.IA;
}
