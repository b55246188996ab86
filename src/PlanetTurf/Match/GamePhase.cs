/*
 * Tells whether a match is being played or has ended.
 */
namespace PlanetTurf.Match;

public enum GamePhase
{
    InGame = 0,
    GameOver = 1,
}
