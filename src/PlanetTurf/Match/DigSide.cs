namespace PlanetTurf.Match;

/// <summary>Which side of a player a dig probe follows.</summary>
public enum DigSide
{
    Left = 0,
    Right = 1,
}
