namespace PlanetTurf.Shell;

/// <summary>The channel's analytics.</summary>
public interface ITjManager
{
    void TJCustomEvent(string eventId);
}
