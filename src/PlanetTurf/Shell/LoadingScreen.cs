/*
 * Runs scene changes behind a cover canvas that this component builds and animates. Awake
 * registers the instance, builds the cover and subscribes to SceneLoaded; Start then requests the
 * home scene with a two-second delay. LoadScene either loads at once or freezes game time, shows
 * the cover and leaves the rest to the LoadLater routine, which waits, restores the time scale and
 * loads. OnSceneLoaded ends the cycle by hiding the cover and clearing the loading flag. Whoever
 * sets Preparing for the first load must do so before Start runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// Changes scenes behind a cover: game time is frozen while it shows, its own animation runs in real time,
/// and a second request during a change is ignored. The first load also waits for the planets' data, with
/// the bake's progress on the bar, so a first start never looks like a frozen window.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>Above every panel and the advert overlay.</summary>
    public const int CoverSortOrder = 1100;

    public const string HomeScene = "Home";

    private readonly List<UiImage> _dots = [];
    private UiImage? _bar;
    private UiLabel? _status;
    private UiRect? _planet;
    /// <summary>
    /// Taken from the unscaled clock, so it may only be compared with unscaled times.
    /// </summary>
    private float _shownAt;
    private float _delay;

    public static LoadingScreen? Instance => World.CurrentOrNull?.Local<LoadingScreen>();

    /// <summary>The cover shown while a scene loads.</summary>
    public SceneObject? loadingScreenCanvas;

    /// <summary>
    /// True from an accepted request until SceneLoaded arrives; requests in between are dropped,
    /// not queued.
    /// </summary>
    private bool loading;

    public bool Loading => loading;

    /// <summary>Work the next load waits for besides its delay (the planets' data on the first start).</summary>
    public Task? Preparing { get; set; }

    /// <summary>Changes scene behind the cover when a loading screen exists, else at once.</summary>
    public static void Load(World world, string sceneName, float delay)
    {
        if (world.Local<LoadingScreen>() is { } screen && screen)
        {
            screen.LoadScene(sceneName, delay);
        }
        else
        {
            world.Scenes.LoadScene(sceneName);
        }
    }

    public void LoadScene(string sceneName, float delay)
    {
        if (loading)
        {
            return;
        }

        loading = true;
        // A failed or cancelled task also counts as completed, so it does not hold the cover. With
        // no delay and nothing left to prepare, the scene loads without a cover.
        if (delay > 0f || Preparing is { IsCompleted: false })
        {
            Time.TimeScale = 0f;
            ShowCover(delay);
            StartRoutine(LoadLater(sceneName, delay));
        }
        else
        {
            World.Scenes.LoadScene(sceneName);
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, World.Local<LoadingScreen>()))
        {
            return;
        }

        World.SetLocal(this);
        World.Service<FramePacing>().TargetFrameRate = 60;
        BuildCover();
        // BuildCover assigns this field in its last step, which is why it cannot be null here.
        loadingScreenCanvas!.SetActive(false);
        World.Scenes.SceneLoaded += OnSceneLoaded;
        Quelmar.ShowBanner();
    }

    // after creation, so the first scene can hand over what the first load must wait for
    protected override void Start() => LoadScene(HomeScene, 2f);

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        // An instance refused in Awake is not the registered one, and this test keeps it from
        // clearing the registration of the one that is.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<LoadingScreen>(null);
        }
    }

    protected override void Update()
    {
        if (loadingScreenCanvas is not { ActiveSelf: true })
        {
            return;
        }

        // The time scale is zero while the cover shows, so scaled time would leave the animation
        // and the bar standing still.
        var now = Time.UnscaledTimeSinceStart;
        if (_planet is not null)
        {
            // The planet bobs between y = 2 and y = 18, one full swing in about 3.1 seconds.
            _planet.AnchoredPosition = new Vector2(0f, 10f + (MathF.Sin(now * 2f) * 8f));
        }

        for (var i = 0; i < _dots.Count; i++)
        {
            // Each dot trails the one before it by 0.7 radians, or 0.14 seconds. The negative half
            // of the sine is cut to zero below, so a dot rests half the time and hops up to 18
            // units in the other half.
            var phase = (now * 5f) - (i * 0.7f);
            HudStyle.RectOf(_dots[i]).AnchoredPosition = new Vector2((i - 1) * 36f, -250f + (MathF.Max(0f, MathF.Sin(phase)) * 18f));
        }

        var (done, total) = PlanetDataCache.BakeProgress;
        var baking = Preparing is { IsCompleted: false };
        // Half a second into a two-second delay gives 0.25. Without a delay this is 1, which
        // leaves the bar to the bake alone.
        var timed = _delay > 0f ? Math.Clamp((now - _shownAt) / _delay, 0f, 1f) : 1f;
        // The slower of the two decides: with the delay over and 3 of 12 baked, the bar shows
        // 0.25. The test on total also avoids a division by zero before the bake has announced its
        // size.
        var fraction = baking && total > 0 ? MathF.Min(timed, (float)done / total) : timed;
        if (_bar is not null)
        {
            _bar.FillAmount = fraction;
        }

        if (_status is not null)
        {
            _status.Text = baking && total > 0
                ? Localization.Get("_PREPARING_PLANETS") + " " + done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture)
                : Localization.Get("_LOADING");
        }
    }

    private IEnumerator LoadLater(string sceneName, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        // Checked once per frame instead of blocking, so the cover keeps moving while the task
        // runs.
        while (Preparing is { IsCompleted: false })
        {
            yield return null;
        }

        // Set back before the load, so the new scene does not start frozen. The value is 1
        // whatever the scale was before the cover.
        Time.TimeScale = 1f;
        World.Scenes.LoadScene(sceneName);
    }

    private void OnSceneLoaded(string name)
    {
        loading = false;
        loadingScreenCanvas?.SetActive(false);
    }

    private void ShowCover(float delay)
    {
        // Both values must be set before the Update call below, which works out the bar from them.
        _shownAt = Time.UnscaledTimeSinceStart;
        _delay = delay;
        loadingScreenCanvas?.SetActive(true);
        // Called by hand so the cover appears with this load's bar and status, not those left from
        // the previous one.
        Update();
    }

    private void BuildCover()
    {
        var canvas = Ui.Canvas("LoadingScreenCanvas", CoverSortOrder);
        canvas.Modal = true;
        canvas.Transform.SetParent(Transform);
        var t = canvas.Transform;
        var back = Ui.Panel(t, "Cover", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.62f, 0.8f, 0.98f), 0f, false);
        back.Shape = UiShape.Rectangle;
        HudStyle.RectOf(back).Stretch();
        var planet = Ui.Panel(t, "Planet", HudStyle.Centre, new Vector2(0f, 10f), new Vector2(220f, 220f), new Color(0.62f, 0.9f, 0.76f), 0.5f, true);
        planet.Shape = UiShape.Circle;
        _planet = HudStyle.RectOf(planet);

        // two patches of captured land, in the colours of the slabs
        var land = HudStyle.Image(planet.Transform, "Land", UiShape.Circle, HudStyle.Centre, new Vector2(-38f, 30f), new Vector2(96f, 80f), new Color(1f, 0.45f, 0.45f));
        land.Shadow = false;
        HudStyle.Image(planet.Transform, "Land2", UiShape.Circle, HudStyle.Centre, new Vector2(52f, -44f), new Vector2(70f, 60f), new Color(0.35f, 0.62f, 1f));
        HudStyle.Text(t, "Tagline", Localization.Get("_HOME_HINT"), HudStyle.Centre, new Vector2(0f, 168f), new Vector2(1000f, 40f), 26f, HudStyle.Ink);
        HudStyle.Text(t, "Title", Localization.Get("_HOME_TITLE"), HudStyle.Centre, new Vector2(0f, 230f), new Vector2(900f, 120f), 96f, Color.White, TextAlign.Center, true);
        _bar = HudStyle.Bar(t, "Progress", HudStyle.Centre, new Vector2(0f, -150f), new Vector2(520f, 28f), new Color(1f, 1f, 1f, 0.6f), HudStyle.Go, out _);
        _status = HudStyle.Text(t, "Status", Localization.Get("_LOADING"), HudStyle.Centre, new Vector2(0f, -195f), new Vector2(700f, 44f), 28f, HudStyle.Ink);
        // The offset i - 1 centres the row: x is -36, 0 and 36. Update uses the same formula and
        // must change with it.
        for (var i = 0; i < 3; i++)
        {
            var dot = HudStyle.Image(t, "Dot" + i.ToString(CultureInfo.InvariantCulture), UiShape.Circle, HudStyle.Centre, new Vector2((i - 1) * 36f, -250f), new Vector2(22f, 22f), Color.White);
            _dots.Add(dot);
        }

        loadingScreenCanvas = canvas.SceneObject;
    }
}
