/*
 * Runs the home screen's carousel. One fractional position, _selectPlanetID, is moved by swipes,
 * keys or a tween, and _actualPlanetID follows it as the nearest whole index. Start restores the
 * last planet and builds its neighbours. After that each update builds what the window lacks,
 * switches the active planet, reads input, moves the position, places the camera between two
 * planets, then updates the interface pieces and hides planets out of view. The order matters: the
 * camera needs built planets, and the steps after it are skipped when it can't be placed. Awake
 * registers the instance and OnDestroy undoes the subscriptions, tweens and meshes.
 */
using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Home;

/// <summary>
/// The home screen: the carousel of planets with the player's best territory painted on each, the reward
/// flows that bank stars and unlock planets, the player's character and name, and the start of a match.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The references record and its field keep the names designers know.")]
public sealed partial class HomeManager : Component
{
    public const string PlanetLayer = "HomePlanet";
    /// <summary>
    /// TapAt casts its ray against this layer alone, so a satellite can be tapped only while its
    /// collider is on it.
    /// </summary>
    public const string SatelliteLayer = "HomeSatellite";
    public const string PlayerLayer = "HomePlayer";
    public const string DefaultPlayerName = PreferenceKeys.DefaultPlayerName;
    public const string PlayerNamePref = PreferenceKeys.PlayerName;

    /// <summary>Planets built on each side of the selected one.</summary>
    public const int BuildWindow = 3;

    /// <summary>A planet with its orbiting satellites fits in a sphere of this radius around its container.</summary>
    private const float ViewRadius = 2.6f;

    /// <summary>
    /// Maps a planet's index to its built objects. Entry 0 is the body the camera aims at, and its
    /// parent is the container that CullPlanets switches on and off. CullPlanets reads entry 0
    /// without a check, so a list must never be stored empty.
    /// </summary>
    private readonly Dictionary<int, List<SceneObject>> _planetDictionnary = [];
    /// <summary>
    /// Meshes owed to CustomPool. ReleaseMeshes gives them back and empties the list, so a second
    /// call returns nothing twice.
    /// </summary>
    private readonly List<Mesh> garbageMeshes = [];
    private readonly List<Tween> animationPercentBarre = [];
    private readonly List<Tween> _flyingStars = [];

    /// <summary>
    /// Index of the planet in front, or -1 until Start has run; Update does nothing while it is
    /// negative.
    /// </summary>
    private int _actualPlanetID = -1;
    private string _actualPlanetName = "";
    private Planet.Planet? _actualPlanet;
    /// <summary>
    /// Carousel position in planets, with a fraction: 2.25 is a quarter of the way from planet 2 to
    /// planet 3.
    /// </summary>
    private float _selectPlanetID = -1f;
    /// <summary>
    /// Smoothed vertical drag in pixels per update, not per second. The sign gives the direction,
    /// and a positive value moves to higher indices.
    /// </summary>
    private float speedSwipe;
    private Vector2 _lastMousePosition;
    private bool _swiping;
    private Vector2 _pressPosition;
    private RandomState initRandomState;
    private int _actualMoney;
    private SceneObject? nextUnlockedPlanet;
    private SceneObject? currentSkin;
    private float lockedPopupTimer;
    private bool lockedSatelliteBubbleActive;
    private bool bubbleShown;
    private bool bubbleContainerShown = true;
    /// <summary>
    /// Seconds left before a held key or stick may step the carousel again; zero or less means
    /// ready.
    /// </summary>
    private float _keyRepeat;

    private Sequence? MoneyEarningSequence;
    private Sequence? UnlockPlanetSequence;
    private Sequence? New100PercenSequence;
    private Tween? bubbleAnimation;
    private Tween? bubbleContainerAnimation;
    private Tween? lockedSatelliteBubbleAnimation;
    private Tween? _carouselTween;

    /// <summary>
    /// Null when there is no current world, and also when Awake left early for the start scene, so
    /// callers have to allow for null.
    /// </summary>
    public static HomeManager? Instance => World.CurrentOrNull?.Local<HomeManager>();

    public static Constants Constants
    {
        get => GameManager.Constants;
        private set => GameManager.Constants = value;
    }

    /// <summary>The satellite index the last match was started with (-1: the main planet).</summary>
    public static int ID { get; set; } = -1;

    /// <summary>The word filter applied to edited names: the shipped forbidden-word list.</summary>
    public static INameFilter NameFilter { get; set; } = Guide.WordListNames.Instance;

    /// <summary>
    /// While true, ReadSwipe drops swipes, taps, the wheel and the keys, and clears the swipe speed
    /// so the carousel does not glide on afterwards.
    /// </summary>
    public bool blockInput;

    /// <summary>The planet in front of the carousel.</summary>
    public Planet.Planet? PlanetInFront => _actualPlanet;

    public Material unlockedMaterial = new("lit") { Color = new Color(0.72f, 0.9f, 0.84f) };
    public Material lockedMaterial = new("lit") { Color = new Color(0.55f, 0.6f, 0.72f) };
    public Material zoneMaterial = new("lit") { Color = Color.White };

    public float playerMinFOV = 1f;
    public float playerFOV = 1f;
    public float playerDistance = 1f;
    public float playerUp = -1f;
    public float planetDislacementZ = 5f;
    public float selectedRotationSpeed = 100f;
    public float minimumRotationSpeed = 10f;
    public float satelliteRotationSpeedY = -65f;
    public float satelliteRotationSpeedZ = 10f;
    public float satelliteDistance = 1.75f;
    public Vector3 cameraOffest = new(0f, 2.2f, -4.2f);
    public Vector3 cameraRotation = new(22f, 0f, 0f);
    // a drag of about 250 pixels moves one planet at 60 steps a second
    public float sensibility = 0.01f;
    /// <summary>
    /// In pixels per update, like speedSwipe. Above it the swipe drives the carousel; at or below
    /// it the position settles on the nearest planet.
    /// </summary>
    public float limitSpeedSelection = 1f;
    // a released swipe glides for under half a second
    public float speedSwipeDecrease = 40f;
    public Vector3 percentBarreContainerOffset = new(0f, 1.35f, 0f);
    public Vector3 percentBarreContainer_100PercentPlanetOffset = new(0f, 0.4f, 0f);
    public Vector3 percentBarreContainer_100PercentSatelliteOffset = new(0f, 0.4f, 0f);

    /// <summary>Wheel notches and keys scroll by this many planets.</summary>
    public float wheelStep = 1f;

    public References references { get; set; } = new();

    public int ActualPlanetID => _actualPlanetID;

    public float SelectPlanetID => _selectPlanetID;

    public int ActualMoney => _actualMoney;

    public IReadOnlyDictionary<int, List<SceneObject>> PlanetDictionnary => _planetDictionnary;

    public bool IsBankingOrUnlocking => IsPlaying(MoneyEarningSequence) || IsPlaying(UnlockPlanetSequence);

    public bool IsRevealing => IsPlaying(New100PercenSequence);

    private static PlanetManager Planets => PlanetManager.Instance!;

    /// <summary>
    /// Zero when the manager is missing, so Update and PlaceCamera can test it first. Planets above
    /// has no such guard and is only for use once a manager is known to exist.
    /// </summary>
    private int PlanetCount => PlanetManager.Instance is { } m && m ? m.planetList.Count : 0;

    protected override void Awake()
    {
        if (World.Local<SkinManager>() is not { } skins || !skins || World.Local<PlanetManager>() is not { } planets || !planets)
        {
            // started straight into this scene: the long-lived managers come from the first scene
            Enabled = false;
            World.Scenes.LoadScene(GameApp.StartScene);
            return;
        }

        // Registered only after both managers were found, so Instance never leads to a screen that
        // gave up above.
        World.SetLocal(this);
        Constants = references.constants;
        World.Service<FramePacing>().TargetFrameRate = 60;
        initRandomState = World.Random.State;
        // The stored name goes in without a notification and before the handlers are attached, so
        // loading it is not taken for an edit by the player.
        references.playerName?.SetTextWithoutNotify(Match.PreferenceNames.PlayerName());
        if (references.playerName is { } field)
        {
            field.EndEdit += InputField_PlayerName;
            field.EditingChanged += OnNameEditing;
        }

        if (references.lockedSatelliteBubble is { } bubble)
        {
            bubble.Transform.LocalScale = Vector3.Zero;
        }

        Quelmar.ShowCrossPromo();
    }

    protected override void Start()
    {
        ADManager.Instance.CloseAd("banner");
        var last = PlanetsData.GetLastPlanetSelected();
        // The clamp turns an index outside the list into a valid one: -1 becomes 0, and 9 in a
        // list of 6 becomes 5. The inner Max keeps the upper bound at 0 for an empty list, where
        // Clamp would otherwise throw.
        _actualPlanetID = Math.Clamp(Planets.GetPlanetID(last), 0, Math.Max(PlanetCount - 1, 0));
        _selectPlanetID = _actualPlanetID;
        _actualPlanetName = Planets.GetPlanetName(_actualPlanetID) ?? "";
        SetColors(true);
        Skins.HomeUISkins.Instance?.Init();
        // Needs _actualPlanetID set above, because the build activates the planet with that index
        // and stores it in _actualPlanet. PlaceCamera and the choice between the two animations
        // below both rely on that.
        BuildWindowAround(_actualPlanetID);
        PlaceCamera();
        RefreshBubble(Save.GetStars());
        ShowHideBubble(true);
        _actualMoney = Save.GetStars();
        RefreshMoney();
        if (Planets.unlock100PercentPlanet && _actualPlanet is { } planet)
        {
            New100PercentPlanetAnimation(planet);
        }
        else
        {
            EarnMoneyAnimation(1f);
        }

        SkinManager.Instance?.CheckUnlockSkinToShow();
        AchievementManager.Instance?.SetPersistentData(AchievementKeys.CheckOnHome, 1);
        if (FeatureManager.Instance is { PlayFromBest: true })
        {
            Quelmar.SubscribeOnRewardedVideoLoaded(OnRewardedLoaded);
        }
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this object, so a home manager registered
        // since then is left in place.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<HomeManager>(null);
        }

        Quelmar.UnSubscribeOnRewardedVideoLoaded(OnRewardedLoaded);
        if (references.playerName is { } field)
        {
            field.EndEdit -= InputField_PlayerName;
            field.EditingChanged -= OnNameEditing;
        }

        KillAnimations();
        ReleaseMeshes();
    }

    /// <summary>Hands the loaded territory meshes back to the pool (a match start, or the screen going away).</summary>
    private void ReleaseMeshes()
    {
        var pool = CustomPool.Instance;
        foreach (var mesh in garbageMeshes)
        {
            pool?.ReleaseMesh(mesh);
        }

        garbageMeshes.Clear();
    }

    protected override void Update()
    {
        if (_actualPlanetID < 0 || PlanetCount == 0)
        {
            return;
        }

        UpdateWindow();
        ReadSwipe();
        UpdateSelection();
        // False means a planet beside the position is not built yet. A jump can outrun the window:
        // from 0 to 5, the next update only makes 5 the selected planet, and the one after builds
        // 2 to 8. Until then the camera stays where it was and the steps below wait.
        if (!PlaceCamera())
        {
            return;
        }

        if (!UpdateNextPlanetBubble())
        {
            return;
        }

        UpdatePercentBars();
        UpdateLockMarker();
        CullPlanets();
    }

    /// <summary>
    /// Planets built but out of view are not drawn: the renderer has no culling of its own, and on software GL
    /// the painted slabs of planets behind the camera cost as much as the ones on screen.
    /// </summary>
    private void CullPlanets()
    {
        if (references.mainCamera is not { } camera)
        {
            return;
        }

        var screen = World.Input.ScreenSize;
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        foreach (var (_, list) in _planetDictionnary)
        {
            var container = list[0].Transform.Parent!;
            var local = camera.Transform.InverseTransformPoint(container.Position);
            // The sphere is tested in camera space. At depth 5 with a 50 degree view the half
            // height is 5 * 0.466 = 2.33, and the margin 2.6 * 1.35 = 3.51 widens it to 5.84. The
            // factor is above 1 because the sides of the view slant: a sphere touching a slanted
            // side reaches further along the axis than its radius, about 1.3 times at 16:9.
            var visible = local.Z > -ViewRadius
                && MathF.Abs(local.X) <= (MathF.Max(local.Z, 0f) * tan * aspect) + (ViewRadius * 1.35f)
                && MathF.Abs(local.Y) <= (MathF.Max(local.Z, 0f) * tan) + (ViewRadius * 1.35f);
            if (container.SceneObject.ActiveSelf != visible)
            {
                container.SceneObject.SetActive(visible);
            }
        }
    }

    /// <summary>Builds what is missing in the window around the selection and follows the nearest planet.</summary>
    private void UpdateWindow()
    {
        BuildWindowAround(_actualPlanetID);
        // Follows the position left by the previous update, since UpdateSelection runs later. The
        // old planet is deactivated before SetActual overwrites its index.
        var nearest = (int)MathF.Round(_selectPlanetID);
        if (nearest >= 0 && nearest < PlanetCount && nearest != _actualPlanetID)
        {
            UnactivePlanet(_actualPlanetID, 0.2f);
            SetActual(nearest);
            ActivePlanet(_actualPlanetID);
        }

        // Right after a change of planet, the far edge of this range may not be built until the
        // next update, so RotateSelectedPlanet can be given an index with no entry in the
        // dictionary.
        for (var id = Math.Max(_actualPlanetID - BuildWindow, 0); id <= _actualPlanetID + BuildWindow && id < PlanetCount; id++)
        {
            RotateSelectedPlanet(id);
        }
    }

    /// <summary>
    /// Fills the gaps in the range and removes nothing. With six planets, a center of 1 covers 0 to
    /// 4. A planet that became the selected one before it was built is activated here.
    /// </summary>
    private void BuildWindowAround(int center)
    {
        for (var id = Math.Max(center - BuildWindow, 0); id <= center + BuildWindow && id < PlanetCount; id++)
        {
            if (_planetDictionnary.ContainsKey(id))
            {
                continue;
            }

            InstantiatePlanet(id, PlanetManager.IsUnlocked(id) ? unlockedMaterial : lockedMaterial);
            if (id == _actualPlanetID)
            {
                SetActual(id);
                ActivePlanet(id);
            }
            else
            {
                UnactivePlanet(id, 0f);
            }
        }
    }

    private void SetActual(int id)
    {
        _actualPlanetID = id;
        _actualPlanetName = Planets.GetPlanetName(id) ?? "";
        _actualPlanet = Planets.planetList[id];
    }

    private void ReadSwipe()
    {
        var input = World.Input;
        // W and S are letters as well as carousel keys, so nothing is read while the name is
        // edited. The step in which editing ends is skipped too, so that the press that ended it
        // does not also act here.
        if (references.playerName is { Editing: true } || references.playerName is { EndedThisStep: true })
        {
            _swiping = false;
            return;
        }

        if (blockInput || Skins.HomeUISkins.Instance is { IsOpen: true } || Shell.Setting.IsOpen(World))
        {
            _swiping = false;
            speedSwipe = 0f;
            return;
        }

        var ui = World.TryGetService<UiEventSystem>(out var events) ? events : null;
        // the interface claimed this step's press before the updates when it began on a button
        if (input.PointerPressed && ui is not { PointerCapturedByUi: true })
        {
            // Both points start at the press, so the first drag difference below, taken in this
            // same step, is zero instead of a jump from an old position.
            _swiping = true;
            _lastMousePosition = input.PointerPosition;
            _pressPosition = input.PointerPosition;
        }

        if (_swiping && input.PointerDown)
        {
            // the pointer is y down: a finger moving down the screen scrolls to higher indices
            var dt = MathF.Max(Time.DeltaTime, 1e-4f);
            // Blends toward this step's movement with a weight of 50 * dt, about 0.83 at 60
            // updates a second. A finger held still therefore brings the speed down to almost
            // nothing within a few steps.
            speedSwipe = MathUtil.Lerp(speedSwipe, (input.PointerPosition - _lastMousePosition).Y, 50f * dt);
            _lastMousePosition = input.PointerPosition;
        }

        if (_swiping && input.PointerReleased)
        {
            _swiping = false;
            // A release less than 12 pixels from the press counts as a tap. The speed is kept
            // either way, so a real swipe glides on in UpdateSelection.
            if (Vector2.Distance(input.PointerPosition, _pressPosition) < 12f)
            {
                TapAt(input.PointerPosition);
            }
        }

        // desktop: the wheel, the arrows and W/S step the carousel one planet at a time
        var step = 0;
        if (input.Wheel != 0f)
        {
            step = input.Wheel > 0f ? 1 : -1;
        }

        _keyRepeat -= Time.DeltaTime;
        var pressedUp = input.WasPressed(Key.Up) || input.WasPressed(Key.W);
        var pressedDown = input.WasPressed(Key.Down) || input.WasPressed(Key.S);
        var up = pressedUp || input.IsDown(Key.Up) || input.IsDown(Key.W) || input.Stick.Y > 0.6f;
        var down = pressedDown || input.IsDown(Key.Down) || input.IsDown(Key.S) || input.Stick.Y < -0.6f;
        if (pressedUp || pressedDown)
        {
            _keyRepeat = 0f;
        }

        // A fresh press has just reset the timer, so it steps at once; holding repeats every 0.35
        // seconds. Up wins when both directions are held, and a key step replaces a wheel step
        // from the same update.
        if ((up || down) && _keyRepeat <= 0f)
        {
            step = up ? 1 : -1;
            _keyRepeat = 0.35f;
        }

        if (step != 0)
        {
            // Starts from the rounded position, because _actualPlanetID catches up only in the
            // next update. At 2.4 a step up goes to 3; at either end the clamp picks the end
            // planet again.
            var target = Math.Clamp((int)MathF.Round(_selectPlanetID) + step, 0, PlanetCount - 1);
            SelectPlanet(target, false);
        }
    }

    private void TapAt(Vector2 pixel)
    {
        if (references.mainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(pixel, World.Input.ScreenSize);
        // The mask keeps bodies on other layers from blocking the ray as well as from answering
        // it.
        if (Physics.Raycast(ray, out var hit, 100f, Layers.GetMask(SatelliteLayer)) && hit.Collider?.SceneObject.GetComponent<HomeSatellite>() is { } satellite)
        {
            satellite.OnTapped();
        }
    }

    private void UpdateSelection()
    {
        // While the carousel tween is active, neither the swipe nor the settling below may write
        // the position.
        if (_carouselTween is { IsActive: true })
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (MathF.Abs(speedSwipe) > limitSpeedSelection)
        {
            // a desktop screen reports no density: 160 dots per inch, as for a phone that reports none
            const float dpi = 160f;
            // At 60 updates a second a speed of 20 adds 20 * 0.01 / (160 / 60) = 0.075 planets per
            // update. The floor on dt prevents a division by zero.
            _selectPlanetID += speedSwipe * sensibility / (dpi * MathF.Max(dt, 1e-4f));
            _selectPlanetID = Math.Clamp(_selectPlanetID, 0f, PlanetCount - 1);
            if (!World.Input.PointerDown || !_swiping)
            {
                // Braking starts once the finger is up. From 20, the speed loses 40 a second and
                // falls to the limit of 1 in about 0.48 seconds. Max stops at zero, so braking
                // cannot reverse the direction.
                var decreased = MathF.Max(MathF.Abs(speedSwipe) - (speedSwipeDecrease * dt), 0f);
                speedSwipe = MathF.CopySign(decreased, speedSwipe);
            }
        }
        else
        {
            // Closes about a thirtieth of the gap per update at 60 a second, easing onto the
            // planet that UpdateWindow chose.
            _selectPlanetID = MathUtil.Lerp(_selectPlanetID, _actualPlanetID, 2f * dt);
        }
    }

    /// <summary>The camera between the two planets around the carousel position; false when one is not built.</summary>
    private bool PlaceCamera()
    {
        if (references.mainCamera is not { } camera || PlanetCount == 0)
        {
            return false;
        }

        var low = (int)MathF.Floor(_selectPlanetID);
        var high = (int)MathF.Ceiling(_selectPlanetID);
        var f = _selectPlanetID - low;
        if (low == high)
        {
            f = 1f;
        }

        // At 2.25 the camera point is three quarters planet 2 and one quarter planet 3. On a whole
        // number both are the same body, so the fraction makes no difference.
        if (Body(low) is not { } a || Body(high) is not { } b)
        {
            return false;
        }

        camera.Transform.Position = Vector3.Lerp(a.Transform.Position, b.Transform.Position, f) + cameraOffest;
        camera.Transform.Rotation = MathUtil.Euler(cameraRotation);
        return true;
    }

    private SceneObject? Body(int id) => _planetDictionnary.TryGetValue(id, out var list) && list.Count > 0 ? list[0] : null;

    private static bool IsPlaying(Tween? tween) => tween is { IsActive: true };

    private void KillAnimations()
    {
        MoneyEarningSequence?.Kill();
        UnlockPlanetSequence?.Kill();
        New100PercenSequence?.Kill();
        bubbleAnimation?.Kill();
        bubbleContainerAnimation?.Kill();
        lockedSatelliteBubbleAnimation?.Kill();
        _carouselTween?.Kill();
        // a killed tween's callback may take itself off its list: kill from copies
        foreach (var t in animationPercentBarre.ToArray())
        {
            t.Kill();
        }

        animationPercentBarre.Clear();
        foreach (var t in _flyingStars.ToArray())
        {
            t.Kill();
        }

        _flyingStars.Clear();
    }
}
