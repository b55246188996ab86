namespace PlanetTurf.Match;

/// <summary>What the next "Game" scene plays: the body, whether an autopilot steers the human player, and whether anything is drawn.</summary>
public sealed class MatchSetup
{
    public const string DefaultPlanet = "Map_Cube";

    public string PlanetName { get; set; } = DefaultPlanet;

    /// <summary>A bot's brain steers the human player (headless matches).</summary>
    public bool Autopilot { get; set; }

    /// <summary>Nothing is drawn: no labels, no interface, no mesh uploads of the ribbons.</summary>
    public bool Headless { get; set; }

    /// <summary>Effects that are only seen (trenches, decorations); a run without a window leaves them out.</summary>
    public bool SeenEffects { get; set; } = true;

    /// <summary>The match generator restarts from this seed when the match begins, whatever the scene set-up drew before.</summary>
    public int? Seed { get; set; }

    /// <summary>Run every territory check after each change (headless diagnostics).</summary>
    public bool ValidateTerritory { get; set; }
}
