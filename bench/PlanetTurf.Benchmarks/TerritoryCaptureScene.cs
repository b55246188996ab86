using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Territory;
using Point = TesslyClass.Point;

namespace PlanetTurf.Benchmarks;

/// <summary>
/// One copy of the capture case: a 2,000-point territory, a 300-point trail out of its top and back in,
/// and seven opponents of 500 points each in the captured area's way: two are cut in two, three lie
/// wholly inside the new area and die, two only touch or miss it. Many copies live in one world; only
/// the active copy's players are in the spawner's list, so a capture sees nothing of the others.
/// </summary>
internal sealed class TerritoryCaptureScene
{
    private readonly List<Point> _ring;
    private readonly List<Point> _trail = [];
    private readonly List<List<Point>> _opponentRings = [];
    private readonly FlatZone[] _opponentZones = new FlatZone[7];
    private readonly List<Character> _players = [];
    private readonly List<Character> _victims = [];
    private readonly Character _capturerCharacter;
    private int _nextId;

    public TerritoryCaptureScene(int firstId)
    {
        _nextId = firstId;
        (_capturerCharacter, Capturer) = TerritoryBench.CreatePlayer(_nextId++);
        _ring = TerritoryBench.Square(30, 30, 70, 70, 2000);
        Zone = Capturer.AddZone([.. _ring]);
        for (var k = 0; k < 7; k++)
        {
            _opponentRings.Add(TerritoryBench.Circle(new Vector2(36 + (k * 4.5f), 80), 4f, 500));
            _victims.Add(null!);
            CreateOpponent(k);
        }

        // Out of the top at x 40, up to 85, across to 60 and back in: 300 points.
        TerritoryBench.Line(_trail, new Vector2(40, 70.2f), new Vector2(40, 85), 89);
        TerritoryBench.Line(_trail, new Vector2(40, 85), new Vector2(60, 85), 120);
        TerritoryBench.Line(_trail, new Vector2(60, 85), new Vector2(60, 70.2f), 91);
    }

    public MirrorCharacter Capturer { get; }

    public FlatZone Zone { get; }

    public FlatZone Opponent(int k) => _opponentZones[k];

    /// <summary>
    /// Puts every ring back, replaces the opponents the last capture killed (their objects go at the
    /// caller's next end of frame) and lays the trail again, ready for a capture.
    /// </summary>
    public void Reset()
    {
        Zone.GenerateZoneCollider([.. _ring]);
        Zone.SetIds();
        for (var k = 0; k < _victims.Count; k++)
        {
            if (_victims[k].Dead)
            {
                CreateOpponent(k);
            }
            else
            {
                _opponentZones[k].GenerateZoneCollider([.. _opponentRings[k]]);
                _opponentZones[k].SetIds();
            }
        }

        // The mesh queues are consumed by the frame loop, which the benchmark does not run.
        _players.Clear();
        _players.Add(_capturerCharacter);
        _players.AddRange(_victims);
        foreach (var player in _players)
        {
            player.addFlatZones.Clear();
            player.removeFlatZones.Clear();
        }

        // A trail left from an uncaptured round must not be closed by the entry below.
        Capturer.DrawShapeEnded();
        TerritoryBench.Place(Capturer, new Vector2(40, 70));
        Capturer.OnZoneEnter(Zone);
        Capturer.OnZoneExit(Zone);
        Capturer.PointsLists[^1].AddRange(_trail);
        Capturer.cutCharacters.Clear();
        Capturer.cutCharacters.AddRange(_victims);
    }

    private void CreateOpponent(int k)
    {
        var (victim, vm) = TerritoryBench.CreatePlayer(_nextId++);
        _opponentZones[k] = vm.AddZone([.. _opponentRings[k]]);
        _victims[k] = victim;
    }

    /// <summary>Makes this copy's players the spawner's list (no allocation once the list has grown).</summary>
    public void Activate()
    {
        var players = SpawnManager.Instance!.Players;
        players.Clear();
        players.AddRange(_players);
    }
}
