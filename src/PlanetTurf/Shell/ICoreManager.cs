namespace PlanetTurf.Shell;

/// <summary>The channel's identity and its legal pages.</summary>
public interface ICoreManager
{
    string GetChannel();

    void OpenPrivacyPolicy();

    void OpenUserAgreementNoCompany();
}
