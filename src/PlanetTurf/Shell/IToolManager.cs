namespace PlanetTurf.Shell;

/// <summary>Device tools of the channel.</summary>
public interface IToolManager
{
    void ApplicationExit();

    void SetKeyEnable();
}
