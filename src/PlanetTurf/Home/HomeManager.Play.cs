/*
 * Turns the home screen's buttons and name field into a started match, a changed skin or a stored
 * name. The play handlers settle running animations through BlockPlayByAnimation, put the random
 * state back and lead a locked selection to the last unlocked planet; LoadGame then hands over to
 * the match scene. While the name is edited, OnNameEditing takes the keys from the primary buttons
 * and the quit dialog, and LateUpdate gives them back through _restoreKeys.
 */
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Home;

public sealed partial class HomeManager
{
    /// <summary>
    /// Serves both as the field's character limit and as the mark in _nameLimit that cohort names
    /// are accepted.
    /// </summary>
    private const int CohortModeLimit = 100;
    /// <summary>
    /// Remembers exactly the buttons that lost their primary role, so that no other button gains it
    /// afterwards.
    /// </summary>
    private readonly List<UiButton> _primaryWhileEditing = [];
    private int _nameLimit = -1;

    /// <summary>Starts a match on the selected planet (-1) or on its satellite <paramref name="id"/>.</summary>
    public void Button_PlayPlanet(int id)
    {
        ID = id;
        if (id is -1 or 0)
        {
            ADManager.Instance.OpenAd("banner", null);
        }

        // Cleared on each press, because the rewarded-video path leaves it true and this match
        // must not inherit that.
        Planets.StartFromBest = false;
        if (_actualPlanet is { } planet)
        {
            var main = PlanetsData.GetData(planet.MainPlanetObject.planetName);
            // A missing feature manager fails the pattern. A score of 100 is excluded, so a
            // finished planet starts afresh.
            Planets.StartFromBest = FeatureManager.Instance is { PlayFromBestAlways: true, WithoutPlayFromBestAlways: false }
                && main.score > 0f && main.score < 100f && main.flatZoneDatas.Count > 0;
        }

        // Finishing an unlock here can change both the selection and what is unlocked, so the lock
        // check has to come afterwards.
        if (BlockPlayByAnimation())
        {
            return;
        }

        // Building the home screen uses World.Random; restoring its state keeps the match
        // independent of that.
        World.Random.State = initRandomState;
        if (!PlanetManager.IsUnlocked(_actualPlanetID))
        {
            // Planets unlock in order, so with 3 unlocked the last playable index is 2. Max covers
            // a count of zero.
            SelectPlanet(Math.Max(PlanetsData.GetTotalPlanetUnlocked() - 1, 0), true);
            return;
        }

        LoadGame(id);
    }

    /// <summary>The satellite button plays the first satellite not yet completed (the last one once all are).</summary>
    public void Button_PlaySatellite()
    {
        if (_actualPlanet is not { SatelliteObject.Length: > 0 } planet)
        {
            return;
        }

        // With three satellites, a run of 2 plays satellite 1, a run of 4 (all done) is held at 2,
        // and a run of 0 becomes 0.
        Button_PlayPlanet(Math.Clamp(CompletedRun(planet) - 1, 0, planet.SatelliteObject.Length - 1));
    }

    /// <summary>Starts the selected planet from its best territory after a rewarded video.</summary>
    public void Button_PLayPlanetFromBest(int id)
    {
        // The id is ignored, as the video path plays the main planet only.
        _ = id;
        if (BlockPlayByAnimation())
        {
            return;
        }

        World.Random.State = initRandomState;
        if (!PlanetManager.IsUnlocked(_actualPlanetID))
        {
            SelectPlanet(Math.Max(PlanetsData.GetTotalPlanetUnlocked() - 1, 0), true);
            return;
        }

        // The video may have gone since the button was offered; the plain play button then takes
        // over.
        if (Quelmar.IsRewardedVideoAvailable())
        {
            Quelmar.ShowRewardedVideo(CallBackRVPlayFromBest);
        }
        else
        {
            Show(references.PlayButtonPlanet, true);
            Show(references.PlayFromBestContainer, false);
        }
    }

    private void CallBackRVPlayFromBest(bool complete)
    {
        // The manager may have been destroyed while the video ran, which the test on this catches.
        // An unfinished video starts nothing.
        if (!complete || !this)
        {
            return;
        }

        Planets.StartFromBest = true;
        LoadGame(-1);
    }

    /// <summary>
    /// Adds the offer when a video arrives after ActivePlanet has run. A run of 0 keeps it to
    /// planets whose main body is unfinished.
    /// </summary>
    private void OnRewardedLoaded(bool available)
    {
        if (available && _actualPlanet is { } planet && CompletedRun(planet) == 0 && PlayFromBestOffered(planet))
        {
            Show(references.PlayFromBestContainer, true);
        }
    }

    private void LoadGame(int satelliteID)
    {
        // The selection must be set first, because GetActualPlanetObject below reads it.
        Planets.SelectPlanet(_actualPlanetID, satelliteID);
        if (Planets.GetActualPlanetObject() is { } body)
        {
            World.Service<MatchSetup>().PlanetName = body.planetName;
        }

        ReleaseMeshes();
        KillAnimations();
        // Progress is written out before the scene is left.
        Save.Flush();
        Log.Info($"Home: playing {Planets.GetActualPlanetObject()?.planetName} (satellite {satelliteID})");
        LoadingScreen.Load(World, Match.MatchScene.SceneName, 0.75f);
    }

    /// <summary>Forces the skin on the player and rebuilds the home character.</summary>
    public void ChangePlayerSkin(Skin skin)
    {
        SkinManager.Instance?.ForceMainPlayerColor(skin);
        InstantiatePlayer(skin);
    }

    /// <summary>Chooses the player's colour, rebuilds the character and repaints every built territory.</summary>
    public void SetColors(bool randomizeColor)
    {
        if (SkinManager.Instance is not { } skins)
        {
            return;
        }

        skins.Init();
        skins.SetMainPlayerColor(randomizeColor);
        if (skins.MainPlayerColor is { } skin)
        {
            InstantiatePlayer(skin);
        }

        // Read after the choice above, so that the territory gets the new colour.
        var colour = SkinColour();
        foreach (var renderer in _zoneRenderers)
        {
            if (renderer)
            {
                Paint(renderer, colour);
            }
        }
    }

    private void InstantiatePlayer(Skin skin)
    {
        // Tests for a null reference and then for a model that has already been destroyed.
        if (currentSkin is not null && currentSkin)
        {
            SceneObject.Destroy(currentSkin);
        }

        currentSkin = null;
        if (skin.HomeScreenModel is { } model && references.characterRenderer is { } parent)
        {
            var obj = model.Instantiate(parent);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            // Only skins unlocked by achievement bring their own scale; the rest stand at 1.
            obj.Transform.LocalScale = new Vector3(skin.unlockMode == Skin.SkinUnlockMode.Achievement ? skin.homeScreenScale : 1f);
            SetLayer(obj.Transform, Layers.NameToLayer(PlayerLayer));
            currentSkin = obj;
        }

        foreach (var text in references.UIText)
        {
            text.Color = skin.ShadowColor;
        }

        // the track keeps its light face and takes the shadow colour as its rim
        foreach (var image in references.percentBarreShadow)
        {
            image.OutlineColor = skin.ShadowColor;
        }

        foreach (var image in references.percentBarreLight)
        {
            image.Color = skin.MainColor;
        }

        // Only labels 2 and 3 take UIColor here. The second bound guards against a shorter array.
        for (var i = 2; i < 4 && i < references.percentBarreText.Length; i++)
        {
            references.percentBarreText[i].Color = skin.UIColor;
        }

        if (references.inputFieldName is { } name)
        {
            name.Color = skin.MainColor;
        }
    }

    /// <summary>
    /// The layer belongs to each object separately, so the whole model has to be walked.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <summary>Validates and stores the edited player name.</summary>
    public void InputField_PlayerName()
    {
        if (references.playerName is not { } field)
        {
            return;
        }

        var text = field.Text;
        // Raises the limit so that a cohort name can be typed in a later edit.
        if (text == "ABTest")
        {
            field.CharacterLimit = CohortModeLimit;
            _nameLimit = CohortModeLimit;
        }

        if (text is "LangCN" or "LangEN")
        {
            // Switched before the default name is fetched below, so that name appears in the new
            // language.
            Localization.SetLanguage(text == "LangCN" ? GameLanguage.Chinese : GameLanguage.English);
        }

        // the default name is shown in the interface's language; leaving it as shown keeps it the default
        var shown = Match.PreferenceNames.PlayerName();
        if (text.Length == 0 || text == shown || text.Contains(' ', StringComparison.Ordinal) || NameFilter.IsForbidden(text))
        {
            // Puts the current name back without raising the field's change event; nothing is
            // stored.
            field.SetTextWithoutNotify(shown);
            return;
        }

        PreferenceStore.Shared.SetString(PlayerNamePref, text);
        Save.Flush();
        // Takes effect only after the mode above was entered. The name is already flushed when the
        // program is asked to quit.
        if (_nameLimit == CohortModeLimit && Quelmar.GetAbTests().Contains(text))
        {
            Quelmar.SetPlayerCohort(text);
            World.QuitRequested = true;
        }
    }

    // While the name is edited, Enter and Space type into it instead of pressing Play, and Escape cancels it.
    private void OnNameEditing(bool editing)
    {
        if (editing)
        {
            _primaryWhileEditing.Clear();
            foreach (var obj in World.Objects)
            {
                if (obj.GetComponent<UiButton>() is { Role: ButtonRole.Primary } button)
                {
                    button.Role = ButtonRole.None;
                    _primaryWhileEditing.Add(button);
                }
            }

            SetQuitDialogListening(false);
        }
        else
        {
            // The keys are not returned here but in LateUpdate, since the key that ended the edit
            // is still being handled.
            _restoreKeys = true;
        }
    }

    private bool _restoreKeys;

    private void SetQuitDialogListening(bool enabled)
    {
        if (QuitUI.Instance is { } quit && quit)
        {
            quit.Listening = enabled;
        }
    }

    protected override void LateUpdate()
    {
        // the step that ended an edit with Enter or Escape must not also play or ask to quit
        if (_restoreKeys && references.playerName is not { EndedThisStep: true })
        {
            _restoreKeys = false;
            SetQuitDialogListening(true);
            foreach (var button in _primaryWhileEditing)
            {
                button.Role = ButtonRole.Primary;
            }

            _primaryWhileEditing.Clear();
        }

        // Cheap to call each time, as RefreshMoney writes the label only when the amount has
        // changed.
        RefreshMoney();
    }
}
