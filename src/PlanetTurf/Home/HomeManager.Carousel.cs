/*
 * Builds the planets of the home carousel and keeps the selected planet's buttons, bars and lock
 * marker in step with the saved scores. InstantiatePlanet stores one list per planet in
 * _planetDictionnary, with the body first and the satellite orbits after it, and the rotation,
 * marker and reveal code index into that layout. SelectPlanet tweens the fractional
 * _selectPlanetID, and the Update methods project world points through ToCanvas to place canvas
 * elements beside the planets. ActivePlanet sets visibility once per call, so it has to run again
 * after a score or an unlock changes.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Physics3D;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Home;

public sealed partial class HomeManager
{
    /// <summary>
    /// Collected by AddZones so that SetColors can repaint territory that is already built. An
    /// entry may outlive its scene object, so test it before use.
    /// </summary>
    private readonly List<MeshRenderer> _zoneRenderers = [];

    /// <summary>Builds planet <paramref name="planetID"/>: its body with the best territory painted on it and its satellites.</summary>
    private void InstantiatePlanet(int planetID, Material material)
    {
        // An id without a name builds nothing and leaves no entry in _planetDictionnary, so
        // readers of the dictionary must allow for a missing key.
        if (Planets.GetPlanetName(planetID) is not { } name)
        {
            return;
        }

        var planet = Planets.planetList[planetID];
        // The load comes first because AddZones asks for this planet's meshes and mainDone reads
        // its score further down.
        PlanetsData.Load(name, Constants.Planet100Percent);
        var container = new SceneObject(World, "Container " + name);
        var body = new SceneObject(World, "Planet " + name, container.Transform) { Layer = Layers.NameToLayer(PlanetLayer) };
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = planet.MainPlanetObject.planetMesh;
        renderer.Material = material;
        body.AddComponent<MeshCollider>().SharedMesh = planet.MainPlanetObject.planetMesh;
        AddZones(body.Transform, name, planet.MainPlanetObject.planetSize);
        // Index 0 is the body and index s + 1 is the orbit of satellite s. RotateSelectedPlanet,
        // UpdateLockMarker and New100PercentPlanetAnimation depend on this order.
        var list = new List<SceneObject> { body };
        var mainDone = PlanetsData.GetData(name).score >= 100f;
        var count = planet.SatelliteObject.Length;
        for (var s = 0; s < count; s++)
        {
            var satellite = planet.SatelliteObject[s];
            PlanetsData.Load(satellite.planetName, Constants.Planet100Percent);
            var orbit = new SceneObject(World, "Satellite Container " + satellite.planetName, container.Transform);

            // spread round the orbit, so the satellites of one planet never sit on each other
            orbit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * MathF.Tau / count);
            var moon = new SceneObject(World, "Satellite " + satellite.planetName, orbit.Transform) { Layer = Layers.NameToLayer(SatelliteLayer) };
            var moonRenderer = moon.AddComponent<MeshRenderer>();
            moonRenderer.Mesh = HomeMeshes.Satellite(satellite);
            // Satellites open together once the main planet is at 100, whatever their own scores
            // are.
            moonRenderer.Material = mainDone ? unlockedMaterial : lockedMaterial;
            moon.AddComponent<SphereCollider>().Radius = 1.5f;
            moon.AddComponent<HomeSatellite>().Init(Button_ShowHideLockedSatelliteBubbleInfo);
            moon.Transform.LocalScale = new Vector3(Constants.HomeSatelliteSize);
            // The moon sits away from the orbit's origin, so turning the orbit carries it round
            // the planet while turning the moon itself only spins it.
            moon.Transform.LocalPosition = -Vector3.UnitX * satelliteDistance;
            AddZones(moon.Transform, satellite.planetName, satellite.planetSize);
            // The orbit is stored rather than the moon; readers reach the moon as the orbit's
            // child 0.
            list.Add(orbit);
        }

        _planetDictionnary[planetID] = list;
        // Body and orbits are children of the container, so placing it last moves them all.
        // World.Random is handed over here, and the play buttons put its state back before a match
        // loads.
        container.Transform.Position = HomeLayout.PlanetPosition(World.Random, planetID, planetDislacementZ);
    }

    /// <summary>
    /// Hangs one child object under the body for each territory mesh, on the body's own layer. A
    /// body without meshes stays bare.
    /// </summary>
    private void AddZones(Transform parent, string bodyName, float planetSize)
    {
        if (PlanetsData.GetMeshes(bodyName) is not { } meshes)
        {
            return;
        }

        var colour = SkinColour();
        foreach (var mesh in meshes)
        {
            // Registered before the empty check, so a mesh without vertices is tracked as well
            // although no object is made for it.
            garbageMeshes.Add(mesh);
            if (mesh.VertexCount == 0)
            {
                continue;
            }

            // FirstZone finds territory by this exact name, so the two must change together.
            var zone = new SceneObject(World, "zone", parent) { Layer = parent.SceneObject.Layer };
            // Undoes the planet's size: a planetSize of 2 gives a scale of 0.5. The lower bound
            // keeps a size of zero from dividing by zero.
            zone.Transform.LocalScale = new Vector3(1f / MathF.Max(planetSize, 1e-3f));
            var renderer = zone.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // Each zone gets its own material, because Paint writes colours into it and would
            // otherwise tint the shared zoneMaterial.
            renderer.Material = new Material(zoneMaterial);
            Paint(renderer, colour);
            _zoneRenderers.Add(renderer);
        }
    }

    /// <summary>
    /// Sets the base colour and a glow of one tenth of it: (0.3, 0.55, 1) glows at (0.03, 0.055,
    /// 0.1), with alpha unchanged. The renderer must already have a material.
    /// </summary>
    private static void Paint(MeshRenderer renderer, Color zone)
    {
        renderer.Material!.Color = zone;
        renderer.Material.SetColor("_EmissionColor", new Color(zone.R * 0.1f, zone.G * 0.1f, zone.B * 0.1f, zone.A));
    }

    /// <summary>
    /// Falls back to a light blue when there is no skin manager or no colour has been chosen yet.
    /// </summary>
    private Color SkinColour() => Progression.SkinManager.Instance?.MainPlayerColor?.ZoneColor ?? new Color(0.3f, 0.55f, 1f);

    /// <summary>The planet comes under selection: its play button, bars, hints and lock marker.</summary>
    private void ActivePlanet(int id)
    {
        Log.Info($"Home: {Planets.GetPlanetName(id)} selected");
        Show(references.PlayFromBestContainer, false);
        Show(references.PlayButtonPlanet, true);
        var planet = Planets.planetList[id];
        var main = PlanetsData.GetData(planet.MainPlanetObject.planetName).score;
        // Zero stands in when there are no satellites; the second bar is then prepared all the
        // same, but stays hidden by the code below.
        var firstSatellite = planet.SatelliteObject.Length > 0 ? PlanetsData.GetData(planet.SatelliteObject[0].planetName).score : 0f;
        if (PlanetManager.IsUnlocked(id))
        {
            Show(references.percentBarreContainer, true);
            SetPercentText(0, main);
            SetPercentText(2, main);
            SetPercentText(1, firstSatellite);
            SetPercentText(3, firstSatellite);
            AnimationBarre(main, firstSatellite);
        }
        else
        {
            Show(references.percentBarreContainer, false);
            SetPlayX(0f);
            Show(references.PlayButtonSatellite, false);
            Show(references.satellitePercentBarreContainer, false);
        }

        // Counts the main planet too, so 1 means that only the main planet is finished.
        var completed = CompletedRun(planet);
        var hasSatellites = planet.SatelliteObject.Length > 0;
        if (completed >= 1 && PlanetManager.IsUnlocked(id))
        {
            ShowLockMarker(false);
            Show(references.lockedSatelliteButtonInfo, false);
            Show(references.PlayButtonSatellite, hasSatellites);
            SetPlayX(hasSatellites ? references.PlayButtonPlanet100PercentPositionX : 0f);
            Show(references.satellitePercentBarreContainer, hasSatellites);
            // Everything is done at Length + 1: with two satellites the gift hint shows at 1 and 2
            // and goes at 3.
            Show(references.giftSatelliteButtonInfo, hasSatellites && completed < planet.SatelliteObject.Length + 1);
        }
        else
        {
            // The padlock means that this planet may be played but its satellites still wait for
            // 100 % on the main body. A locked planet shows no padlock here.
            ShowLockMarker(hasSatellites && PlanetManager.IsUnlocked(id));
            Show(references.lockedSatelliteButtonInfo, hasSatellites && PlanetManager.IsUnlocked(id));
            Show(references.giftSatelliteButtonInfo, false);
            SetPlayX(0f);
            Show(references.PlayButtonSatellite, false);
            Show(references.satellitePercentBarreContainer, false);
            // offered beside the plain play button: a player is never made to watch a video to play
            Show(references.PlayFromBestContainer, PlayFromBestOffered(planet));
        }
    }

    /// <summary>
    /// Needs the feature switched on, a video ready, and a best attempt with both a score and
    /// stored zones. The video can become ready after ActivePlanet ran, so OnRewardedLoaded asks
    /// again.
    /// </summary>
    private static bool PlayFromBestOffered(Planet.Planet planet)
    {
        var data = PlanetsData.GetData(planet.MainPlanetObject.planetName);
        return Match.FeatureManager.Instance is { PlayFromBest: true } && Shell.Quelmar.IsRewardedVideoAvailable() && data.score > 0f && data.flatZoneDatas.Count > 0;
    }

    /// <summary>Bodies completed in the order main planet, satellite 0, 1, ..., up to the first that is not.</summary>
    private static int CompletedRun(Planet.Planet planet)
    {
        // Satellites count for nothing until the main planet is finished: a main score of 80 gives
        // 0 even if a satellite has 100.
        if (PlanetsData.GetData(planet.MainPlanetObject.planetName).score < 100f)
        {
            return 0;
        }

        // From here the result is at least 1, and the result minus 1 is the index of the first
        // unfinished satellite, which Button_PlaySatellite uses.
        var count = 1;
        foreach (var satellite in planet.SatelliteObject)
        {
            if (PlanetsData.GetData(satellite.planetName).score < 100f)
            {
                // Stops at the first gap: main 100 with satellites 100, 40, 100 gives 2, not 3.
                break;
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Drops the satellite hint when a planet loses the selection; both arguments are ignored.
    /// </summary>
    private void UnactivePlanet(int id, float time)
    {
        _ = id;
        _ = time;
        // Cleared before the bubble is hidden, or UpdateLockMarker would open it again while time
        // remained.
        lockedPopupTimer = 0f;
        ShowHideLockedSatelliteBubble(false, true);
    }

    /// <summary>
    /// Turns any built planet, selected or not: an unselected body uses minimumRotationSpeed and
    /// its satellites move at half speed.
    /// </summary>
    private void RotateSelectedPlanet(int id)
    {
        if (!_planetDictionnary.TryGetValue(id, out var list))
        {
            return;
        }

        var dt = Time.DeltaTime;
        var selected = id == _actualPlanetID;
        var factor = selected ? 1f : 0.5f;
        list[0].Transform.Rotate(list[0].Transform.Up, (selected ? selectedRotationSpeed : minimumRotationSpeed) * dt);
        for (var i = 1; i < list.Count; i++)
        {
            var orbit = list[i].Transform;
            orbit.Rotate(orbit.Up, satelliteRotationSpeedY * factor * dt);
            if (orbit.ChildCount > 0)
            {
                var moon = orbit.GetChild(0);
                moon.Rotate(moon.Up, satelliteRotationSpeedZ * factor * dt);
            }
        }
    }

    /// <summary>Tweens the carousel to planet <paramref name="id"/>; with <paramref name="useBlockInput"/>, swipes wait for it.</summary>
    public void SelectPlanet(int id, bool useBlockInput)
    {
        // Must come before blockInput is set: killing the earlier tween runs its OnKill, which
        // clears blockInput and would undo the new block.
        _carouselTween?.Kill();
        speedSwipe = 0f;
        if (useBlockInput)
        {
            blockInput = true;
        }

        // _selectPlanetID holds fractions during the move, for example 1.5 halfway from 1 to 2.
        // UnlockLastPlanet waits the same 0.4 seconds for it.
        _carouselTween = Tween.To(() => _selectPlanetID, v => _selectPlanetID = v, id, 0.4f).SetEase(Ease.InOutQuad).SetLink(SceneObject);
        if (useBlockInput)
        {
            // OnKill rather than a completion callback, so that input is also released when
            // another selection cuts this tween short.
            _carouselTween.OnKill(() =>
            {
                blockInput = false;
                ReanchorPointer();
            });
        }
    }

    /// <summary>
    /// Takes the current pointer position as the new starting point, so movement made while input
    /// was blocked is not read as a swipe.
    /// </summary>
    private void ReanchorPointer()
    {
        _lastMousePosition = World.Input.PointerPosition;
        speedSwipe = 0f;
    }

    /// <summary>
    /// Restarts both bars from empty. The old sequences are killed first, as they would go on
    /// writing the same scales and fills. The satellite bar follows 0.2 seconds behind the
    /// planet's.
    /// </summary>
    private void AnimationBarre(float planetScore, float satelliteScore)
    {
        foreach (var t in animationPercentBarre)
        {
            t.Kill();
        }

        animationPercentBarre.Clear();
        animationPercentBarre.Add(BarreTween(0.3f, planetScore, references.percentBarreContainer, references.percentBarreMask));
        animationPercentBarre.Add(BarreTween(0.5f, satelliteScore, references.satellitePercentBarreContainer, references.satellitePercentBarreMask));
    }

    /// <summary>
    /// Collapses the bar at once, then waits, grows it in 0.3 seconds and fills it in 0.4, so a
    /// delay of 0.3 ends after 1 second. A missing container or mask only drops its own stage.
    /// </summary>
    private Tween BarreTween(float delay, float score, UiRect? container, UiImage? mask)
    {
        if (container is not null)
        {
            container.Transform.LocalScale = Vector3.Zero;
        }

        if (mask is not null)
        {
            mask.FillAmount = 0f;
        }

        // never shown emptier than 5 %: an empty bar reads as missing
        var fill = Math.Clamp(score, 5f, 100f) / 100f;
        var seq = Tween.Sequence();
        seq.AppendInterval(delay);
        if (container is not null)
        {
            seq.Append(container.Transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack));
        }

        if (mask is not null)
        {
            seq.Append(Tween.Value(0f, fill, 0.4f, v => mask.FillAmount = v).SetEase(Ease.OutQuad));
        }

        seq.SetLink(SceneObject);
        return seq;
    }

    /// <summary>
    /// Ignores an index past the array or an empty slot. The invariant culture keeps the decimal
    /// point in each language, so 42 reads 42.0%.
    /// </summary>
    private void SetPercentText(int index, float score)
    {
        if (index < references.percentBarreText.Length && references.percentBarreText[index] is { } label)
        {
            label.Text = score.ToString("F1", CultureInfo.InvariantCulture) + "%";
        }
    }

    private void SetPlayX(float x)
    {
        if (references.PlayButtonPlanet is { } play)
        {
            play.AnchoredPosition = play.AnchoredPosition with { X = x };
        }
    }

    /// <summary>
    /// Scene references are optional; a null one is passed over here, so callers need no test of
    /// their own.
    /// </summary>
    private static void Show(UiRect? rect, bool shown) => rect?.SceneObject.SetActive(shown);

    /// <summary>
    /// The padlock exists as a model in the scene and as a canvas icon; both switch together.
    /// </summary>
    private void ShowLockMarker(bool shown)
    {
        references.lockedSatellite3D?.SetActive(shown);
        Show(references.lockedSatelliteMarker, shown);
    }

    /// <summary>Canvas position (from the lower left corner) of a world point; false when it is behind the camera.</summary>
    private bool ToCanvas(Vector3 world, out Vector2 position)
    {
        position = default;
        if (references.mainCamera is not { } camera || references.canvas is not { } canvas)
        {
            return false;
        }

        var screen = World.Input.ScreenSize;
        var p = camera.WorldToScreenPoint(world, screen);
        // Z is the depth in front of the camera. A point behind it would still project to some X
        // and Y, which must not be used.
        if (p.Z <= 0f)
        {
            return false;
        }

        var scale = MathF.Max(canvas.ScaleFor(screen), 1e-3f);
        // Screen Y is flipped to count from the bottom, then pixels become canvas units: with
        // height 1000, p.Y 300 and scale 2, Y is 350.
        position = new Vector2(p.X, screen.Y - p.Y) / scale;
        return true;
    }

    /// <summary>
    /// The screen size in the units ToCanvas returns; without a canvas one unit is one pixel.
    /// </summary>
    private Vector2 CanvasSize()
    {
        var screen = World.Input.ScreenSize;
        var scale = references.canvas is { } canvas ? MathF.Max(canvas.ScaleFor(screen), 1e-3f) : 1f;
        return screen / scale;
    }

    private void UpdatePercentBars()
    {
        if (Body(_actualPlanetID) is not { } body)
        {
            return;
        }

        var completed = PlanetsData.GetData(_actualPlanetName).score >= 100f;
        // Fades with the distance from the actual planet: a quarter step away gives 0.5, and half
        // a step or more gives 0.
        var alpha = Math.Clamp(1f - (2f * MathF.Abs(_selectPlanetID - _actualPlanetID)), 0f, 1f);
        // Once the main planet is complete its bar moves by a further offset, as the satellite bar
        // is then shown too.
        var offset = percentBarreContainerOffset + (completed ? percentBarreContainer_100PercentPlanetOffset : Vector3.Zero);
        if (references.percentBarreContainer is { } bar && ToCanvas(body.Transform.Position + offset, out var at))
        {
            bar.AnchoredPosition = at;
        }

        if (references.satellitePercentBarreContainer is { } satBar && ToCanvas(body.Transform.Position + percentBarreContainerOffset + percentBarreContainer_100PercentSatelliteOffset, out var satAt))
        {
            satBar.AnchoredPosition = satAt;
        }

        if (references.percentBarreContainerAlpha is { } group)
        {
            group.Alpha = alpha;
        }

        if (references.satellitePercentBarreAlpha is { } satGroup)
        {
            satGroup.Alpha = alpha;
        }
    }

    private void UpdateLockMarker()
    {
        // Follows the planet nearest to the carousel's present position, which can change in the
        // middle of a swipe.
        var nearest = (int)MathF.Round(_selectPlanetID);
        // A list of one entry is a planet without satellites; nothing below runs for it, the
        // hint's timer included.
        if (!_planetDictionnary.TryGetValue(nearest, out var list) || list.Count < 2 || references.mainCamera is not { } camera)
        {
            return;
        }

        var moon = list[1].Transform.ChildCount > 0 ? list[1].Transform.GetChild(0) : list[1].Transform;
        var cameraPosition = camera.Transform.Position;
        var toCamera = MathUtil.NormalizeSafe(cameraPosition - moon.Position);
        // Moved 0.35 world units from the moon's centre toward the camera; the model, the icon and
        // the bubble all hang on this point.
        var marker = moon.Position + (toCamera * 0.35f);
        if (references.lockedSatellite3D is { } lock3D)
        {
            lock3D.Transform.Position = marker;
            lock3D.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * MathUtil.LookRotation(cameraPosition - marker, Vector3.UnitY);
        }

        if (references.lockedSatelliteMarker is { } icon && ToCanvas(marker, out var iconAt))
        {
            icon.AnchoredPosition = iconAt;
        }

        if (lockedPopupTimer > 0f)
        {
            lockedPopupTimer -= Time.DeltaTime;
            var direction = marker - cameraPosition;
            // The ray ends at the marker, so only a planet body between camera and marker hides
            // the bubble, not one behind it. The hint returns if the view clears before its time
            // is up.
            var blocked = Physics.Raycast(cameraPosition, MathUtil.NormalizeSafe(direction), out _, direction.Length(), Layers.GetMask(PlanetLayer));
            ShowHideLockedSatelliteBubble(!blocked && lockedPopupTimer > 0f, false);
        }
        else if (lockedSatelliteBubbleActive)
        {
            ShowHideLockedSatelliteBubble(false, false);
        }

        if (references.lockedSatelliteBubble is { } bubble && ToCanvas(marker, out var at))
        {
            bubble.AnchoredPosition = at + references.lockedSatelliteBubbleOffset;
        }
    }

    /// <summary>Shows the locked-satellite hint for 5 seconds (a tap on a satellite, or the hint button).</summary>
    public void Button_ShowHideLockedSatelliteBubbleInfo()
    {
        // Only the last satellite is checked: once it has 100 the hint stays away. This merely
        // sets the timer, and UpdateLockMarker opens the bubble.
        if (_actualPlanet is { SatelliteObject.Length: > 0 } planet && PlanetsData.GetData(planet.SatelliteObject[^1].planetName).score < 100f)
        {
            lockedPopupTimer = 5f;
        }
    }

    /// <summary>
    /// Does nothing when the state already matches, unless noAnimation is set, which applies the
    /// state again and jumps to its end.
    /// </summary>
    private void ShowHideLockedSatelliteBubble(bool isShowing, bool noAnimation)
    {
        if (isShowing == lockedSatelliteBubbleActive && !noAnimation)
        {
            return;
        }

        // Finishing the old tween comes first: a hide in progress switches the bubble off when it
        // completes, and that must happen before the bubble is switched on below.
        lockedSatelliteBubbleAnimation?.Complete();
        lockedSatelliteBubbleActive = isShowing;
        var done = PlanetsData.GetData(_actualPlanetName).score >= 100f;
        // One of two texts applies, depending on whether the selected main planet has reached 100.
        references.lockedSatellitePopupText?.SceneObject.SetActive(!done);
        references.unlockedSatellitePopupText?.SceneObject.SetActive(done);
        if (references.lockedSatelliteBubble is not { } bubble)
        {
            return;
        }

        // hidden while collapsed: a label does not shrink with its panel
        if (isShowing)
        {
            bubble.SceneObject.SetActive(true);
        }

        var tween = isShowing
            ? bubble.Transform.DOScale(1f, 0.7f).SetEase(Ease.OutElastic)
            : bubble.Transform.DOScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => bubble.SceneObject.SetActive(false));
        tween.SetDelay(0.2f);
        lockedSatelliteBubbleAnimation = tween;
        if (noAnimation)
        {
            // Completing at once also runs the hide's OnComplete, so the bubble is inactive when
            // the method returns.
            tween.Complete();
        }
    }
}
