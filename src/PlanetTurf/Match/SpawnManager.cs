using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Match;

/// <summary>
/// The spawner's list of living players, which the territory engine scans for players swallowed by a
/// capture. The spawning issue adds creation, numbering, start coordinates and the respawn cycle.
/// </summary>
public sealed class SpawnManager : Component
{
    private readonly List<Character> _players = [];

    public static SpawnManager? Instance { get; private set; }

    /// <summary>Every created player not yet removed, the human player first.</summary>
    public List<Character> Players => _players;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void AddPlayer(Character character)
    {
        if (!_players.Contains(character))
        {
            _players.Add(character);
        }
    }

    public void RemovePlayer(Character character) => _players.Remove(character);
}
