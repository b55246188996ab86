/*
 * Checks how feature components become the switches a match reads. A test picks a cohort, hangs
 * features under the FeatureManager object and ticks the world, which makes the manager apply
 * them; the results are then read from the manager or through MatchSwitches. Cohort and features
 * must therefore be set up before the first tick. The constructor and Dispose swap the shared
 * preference store, so the class runs in the shared-state collection.
 */
using PlanetTurf.Content.Features;
using PlanetTurf.Match;
using PlanetTurf.Match.Features;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Match;

[Collection(SharedStateCollection.Name)]
public sealed class FeatureSwitchTests : IDisposable
{
    private readonly World _world = new();
    private readonly PreferenceStore _previousStore = PreferenceStore.Shared;

    /// <summary>
    /// Stays null until Manager is first called, so the tests of the shipped content start without
    /// a hand-made manager.
    /// </summary>
    private SceneObject? _root;

    public FeatureSwitchTests()
    {
        _world.MakeCurrent();
        PreferenceStore.Shared = new PreferenceStore();
    }

    /// <summary>
    /// The world is torn down while the test's own store is still shared, so nothing written during
    /// destruction reaches the previous store.
    /// </summary>
    public void Dispose()
    {
        WorldCleanup.DestroyAll(_world);
        PreferenceStore.Shared = _previousStore;
    }

    private void Cohort(string cohort) =>
        DesktopServices.Install(new OutsideServicesSettings { AdvertsEnabled = false, Cohort = cohort }, PreferenceStore.Shared, new AnalyticsLog(null));

    /// <summary>
    /// Creates the manager on first use and returns that same component afterwards, so tests can
    /// call it freely both before and after the tick.
    /// </summary>
    private FeatureManager Manager()
    {
        _root ??= new SceneObject("FeatureManager");
        return _root.GetComponent<FeatureManager>() ?? _root.AddComponent<FeatureManager>();
    }

    /// <summary>
    /// The call to Manager is made for its side effect of creating _root, which the feature needs
    /// as parent. State and group are set after AddComponent, which is early enough because they
    /// are read in the later tick.
    /// </summary>
    private T Feature<T>(AbstractFeature.State state, string group = "")
        where T : AbstractFeature, new()
    {
        Manager();
        var feature = new SceneObject(typeof(T).Name, _root!.Transform).AddComponent<T>();
        feature.state = state;
        feature.ABGroup = group;
        return feature;
    }

    [Fact]
    public void A_player_outside_every_cohort_gets_only_the_validated_features()
    {
        Cohort("someone_else");
        Feature<CollectX2>(AbstractFeature.State.Validated);
        Feature<FSAtLoss>(AbstractFeature.State.Testing, "fs_at_loss");
        Feature<ForgivingDeath>(AbstractFeature.State.Testing, "forgiving");

        _world.Tick();

        var m = Manager();
        Assert.True(m.Applied);
        Assert.True(m.CollectX2);
        Assert.False(m.FSAtLoss || m.ForgivingDeath || m.FeverMode || m.AutoFS);
    }

    [Fact]
    public void A_feature_in_test_applies_only_to_its_exact_cohort()
    {
        Cohort("forgiving");
        Feature<ForgivingDeath>(AbstractFeature.State.Testing, "forgiving");
        // Differs from the cohort only in its capital letter, which shows that the comparison is
        // case-sensitive.
        Feature<FSAtLoss>(AbstractFeature.State.Testing, "Forgiving");

        _world.Tick();

        Assert.True(Manager().ForgivingDeath);
        Assert.False(Manager().FSAtLoss);
        Assert.True(MatchSwitches.ForgivingDeath);
        Assert.False(MatchSwitches.FSAtLoss);
    }

    [Fact]
    public void The_match_reads_the_switches_of_the_live_manager_only()
    {
        Cohort("fs_at_loss");
        Feature<FSAtLoss>(AbstractFeature.State.Testing, "fs_at_loss");
        _world.Tick();
        Assert.True(MatchSwitches.FSAtLoss);

        // With the manager gone the switch falls back to false; a value remembered by
        // MatchSwitches would still be true here.
        SceneObject.Destroy(_root!);
        _world.Tick();

        Assert.Null(FeatureManager.Instance);
        Assert.False(MatchSwitches.FSAtLoss);
    }

    /// <summary>
    /// The cohort auto matches the feature's group exactly, so it is the cancelled state alone that
    /// keeps it off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("auto")]
    public void A_cancelled_feature_never_applies_whatever_the_cohort(string cohort)
    {
        Cohort(cohort);
        Feature<AutoFS>(AbstractFeature.State.Canceled, "auto");

        _world.Tick();

        Assert.False(Manager().AutoFS);
    }

    [Fact]
    public void The_cohort_pass_runs_after_the_validated_pass_and_later_features_win()
    {
        Cohort("kill");
        // the tested feature comes first in the hierarchy, yet its pass runs second
        Feature<FeverMode>(AbstractFeature.State.Testing, "kill").FeverModeType = FeverModeType.Kill;
        // In plain hierarchy order this feature would be applied last and Collect would win. Kill
        // wins because testing features are applied after the validated ones and overwrite the
        // type.
        Feature<FeverMode>(AbstractFeature.State.Validated).FeverModeType = FeverModeType.Collect;

        _world.Tick();

        Assert.True(Manager().FeverMode);
        Assert.Equal(FeverModeType.Kill, Manager().FeverModeType);
        Assert.Equal(FeverModeType.Kill, MatchSwitches.FEVERMODETYPE);
    }

    [Fact]
    public void Percent_interstitials_without_thresholds_switch_on_with_nothing_to_fire()
    {
        Cohort("");
        Feature<AutoFSPercent>(AbstractFeature.State.Validated);

        _world.Tick();

        Assert.True(Manager().AutoFSPercent);
        Assert.Empty(Manager().AutoFSPercentValues);
        Assert.Empty(MatchSwitches.AutoFSPercentValues);
        // Even at full coverage Due returns 0 for an empty threshold list, so the switch can be on
        // without an advert coming up.
        Assert.Equal(0, PercentInterstitials.Due(100f, MatchSwitches.AutoFSPercentValues, []));
    }

    [Fact]
    public void The_switches_are_decided_once_per_process()
    {
        Cohort("fs_at_loss");
        Feature<FSAtLoss>(AbstractFeature.State.Testing, "fs_at_loss");
        _world.Tick();
        Assert.True(Manager().FSAtLoss);

        Cohort("");
        // Neither a new cohort nor a call by hand may change a decision already made, so the
        // switch from the first tick stays on.
        Manager().ApplyFeatures();
        var second = new SceneObject("Another").AddComponent<FeatureManager>();
        _world.Tick();

        Assert.True(Manager().FSAtLoss);
        Assert.Same(Manager(), FeatureManager.Instance);
        // The later manager is the one destroyed; the first remains the instance, and with it the
        // switches in force.
        Assert.False(PlanetTurf.Platform.Runtime.EngineObject.IsAlive(second));
    }

    [Fact]
    public void The_shipped_features_give_a_plain_cohort_the_validated_switches_only()
    {
        Cohort("");
        // Builds the shipped feature set in this world instead of features made by the test, so a
        // change of state or cohort in the content shows up here.
        var m = FeatureContent.Ensure(_world);
        _world.Tick();

        Assert.True(m.CollectX2 && m.PlayFromBest);
        Assert.False(m.AutoFS || m.FeverMode || m.AutoFSPercent || m.FSAtLoss || m.ForgivingDeath || m.PlayFromBestAlways || m.WithoutPlayFromBestAlways || m.NoBanner);
    }

    /// <summary>
    /// The two cohorts share one switch and differ in the type, so both are compared together.
    /// </summary>
    [Theory]
    [InlineData(FeatureContent.FeverKillCohort, true, FeverModeType.Kill)]
    [InlineData(FeatureContent.FeverCollectCohort, true, FeverModeType.Collect)]
    public void A_shipped_fever_cohort_gets_its_fever_type(string cohort, bool fever, FeverModeType type)
    {
        Cohort(cohort);
        var m = FeatureContent.Ensure(_world);
        _world.Tick();

        Assert.Equal((fever, type), (m.FeverMode, m.FeverModeType));
    }
}
