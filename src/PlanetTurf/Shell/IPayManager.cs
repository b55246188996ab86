namespace PlanetTurf.Shell;

/// <summary>The store's pages and its own exit dialog.</summary>
public interface IPayManager
{
    void OpenMoreGame();

    bool IsSupportExit();

    void OpenExitGame();
}
