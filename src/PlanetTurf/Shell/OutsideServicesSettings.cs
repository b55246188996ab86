using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Shell;

/// <summary>
/// How the desktop back ends of the publisher and channel SDKs behave: adverts on or off, the A/B
/// cohort, the channel name and the length of the simulated adverts.
/// </summary>
public sealed record OutsideServicesSettings
{
    public const string AdvertsOffKey = "Desktop_AdvertsOff";
    public const string CohortKey = "Quelmar_Cohort";
    public const string AbTestsKey = "Quelmar_AbTests";
    public const string ChannelKey = "Qx_Channel";
    public const string DefaultChannel = "desktop";

    public bool AdvertsEnabled { get; init; } = true;

    public string Cohort { get; init; } = "";

    /// <summary>Cohort names of the running A/B tests.</summary>
    public IReadOnlyList<string> AbTests { get; init; } = [];

    public string Channel { get; init; } = DefaultChannel;

    /// <summary>Long enough to read as an advert, short enough not to annoy on a desktop.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    public float RewardedVideoSeconds { get; init; } = 8f;

    /// <summary>
    /// Values stored in the preferences, with the command line's values (when given) winning over them.
    /// </summary>
    public static OutsideServicesSettings FromPreferences(PreferenceStore store, bool? advertsEnabled = null, string? cohort = null, string? channel = null)
    {
        var storedChannel = store.GetString(ChannelKey);
        var tests = store.GetString(AbTestsKey)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new OutsideServicesSettings
        {
            AdvertsEnabled = advertsEnabled ?? store.GetInt(AdvertsOffKey) == 0,
            Cohort = cohort ?? store.GetString(CohortKey),
            AbTests = tests,
            Channel = !string.IsNullOrWhiteSpace(channel) ? channel : string.IsNullOrWhiteSpace(storedChannel) ? DefaultChannel : storedChannel,
        };
    }
}
