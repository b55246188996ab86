namespace PlanetTurf.Replays;

/// <summary>A replay file that cannot be played; the message is one line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
