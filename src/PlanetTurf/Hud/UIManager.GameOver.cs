/*
 * Runs the end of a match on the HUD. OnGameOver colours the panel and works out coverage, kills
 * and stars into fields; ShowGameOverPanel must come after it, because it reads those fields to
 * start either the main planet's routine or the satellite's. Both routines wait, fade the
 * container in and count the coverage through CountPercent; then the first counts the stars and
 * the second may unlock a skin. _panelRoutine holds the routine last started, so that a new start
 * can stop it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Hud;

public sealed partial class UIManager
{
    private Routine? _panelRoutine;
    private int _endKills;

    /// <summary>The stars counted so far on the end panel (coverage, kills, total).</summary>
    public (int Percent, int Kill, int Total) CountedStars { get; private set; }

    /// <summary>True once the coverage count reached its final value.</summary>
    public bool PercentCounted { get; private set; }

    /// <summary>
    /// The pattern needs a non-null panel, so this is also false before the interface is built.
    /// </summary>
    public bool GameOverShown => references.GameOverPanel is { ActiveSelf: true };

    public void OnGameOver()
    {
        var r = references;
        r.InGamePanel?.SetActive(false);
        r.GameOverPanel?.SetActive(true);
        if (r.backgroundGameOverImage is { } bg)
        {
            bg.Color = new Color(0f, 0f, 0f, 0f);
        }

        // The skin comes from the player if there is one with a colour, else from the skin
        // manager; with neither, the labels and images keep the colours they already have.
        var human = _human ?? SpawnManager.Instance?.MainPlayer;
        var skin = human?.ColorItem ?? SkinManager.Instance?.MainPlayerColor;
        if (skin is not null)
        {
            foreach (var label in new[] { r.CollectText, r.CollectNoRVText, r.CollectSatelliteText })
            {
                if (label is not null)
                {
                    label.OutlineColor = skin.ShadowColor;
                }
            }

            foreach (var label in r.Collectx3Shadows)
            {
                label.OutlineColor = skin.ShadowColor;
            }

            foreach (var image in r.ImageToColor)
            {
                image.Color = skin.MainColor;
            }

            foreach (var image in r.ImageShadowToColor)
            {
                image.Color = skin.ShadowColor;
            }
        }

        // the reward triples the match's stars, so it belongs to the main planet's panel: satellites award none
        var offerVideo = Progress.IsMainPlanet && Quelmar.IsRewardedVideoAvailable() && FeatureManager.Instance is { CollectX2: true };
        foreach (var obj in r.ShowWhenRV)
        {
            obj.SetActive(offerVideo);
        }

        foreach (var obj in r.HideWhenRV)
        {
            obj.SetActive(false);
        }

        var c = GameManager.Constants;
        var f = c.StarsByPlanet.Evaluate(Progress.PlanetID);
        // Score is a fraction of the planet and newScore a percentage: 0.425 becomes 42.5, a whole
        // planet 100. A missing or destroyed player counts as 0, so the full-coverage branches
        // below cannot run for one.
        newScore = (human is not null && human ? human.Score : 0f) * 100f;
        // a human gone with its land (destroyed object) still made its kills; label and stars share this count
        _endKills = human?.KillsCounter ?? 0;
        var kills = _endKills;
        // For example, factor 2, PercentForce 0.5 and 42.5 % covered give 42.5, which rounds to
        // the even 42; 3 kills at KillForce 1 give 6. Starting from a saved best of 40, only 2.5 %
        // counts and gives 2.
        var award = StarAward.Compute(f, c.PercentForce, c.KillForce, newScore, kills, Progress.StartFromBest, Progress.BestScore);
        starsPercent = award.Percent;
        starsKill = award.Kill;
        starsBest = award.Best;
        // Used for the log line only; the stars are saved by MainPlanetPanel.
        var banked = Progress.IsMainPlanet ? award.Total : 0;
        Platform.Logging.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Match over: {newScore:F1} % covered, {kills} kills, {banked} stars"));
        SetText(r.GameOverTitle, Localization.Get(newScore >= 100f ? "_PLANET_CAPTURED" : "_GAME_OVER"));

        if (newScore >= 100f && human is not null && human)
        {
            human.references.label?.PercentBadge?.DOPunchScale(Vector3.One, 1f, 10, 8f);
        }

        if (newScore >= 100f && human is not null && human && r.Percent100Confetti is { } confetti)
        {
            confetti.Transform.Position = human.Transform.Position;
            if (Camera.Main is { } cam)
            {
                // The quarter turn applies first, in the camera's own frame, so the burst's Z axis
                // ends up along the camera's up axis whichever way the camera looks.
                confetti.Transform.Rotation = cam.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f);
            }

            if (skin is not null)
            {
                var m = skin.MainColor;
                // Half as bright again, with each channel capped at 1: 0.4 becomes 0.6 and 0.8
                // becomes 1. Alpha is kept.
                confetti.StartColor = new Color(MathF.Min(1f, m.R * 1.5f), MathF.Min(1f, m.G * 1.5f), MathF.Min(1f, m.B * 1.5f), m.A);
            }

            confetti.Play();
        }

        // Strictly greater, so equalling the best is not a new best. The active states set here
        // for bestPercent and newBestSatellite are read again by the panel routines to decide on
        // the fanfare.
        if (Progress.BestScore < newScore)
        {
            SetText(r.BestStars, "+ " + starsBest.ToString(CultureInfo.InvariantCulture));
            r.newBestSatellite?.SetActive(true);
            r.bestPercent?.SetActive(true);
            if (r.BestPanel is { } best)
            {
                best.AnchoredPosition = best.AnchoredPosition with { X = 200f };
                Tween.To(() => best.AnchoredPosition.X, x => best.AnchoredPosition = best.AnchoredPosition with { X = x }, 0f, 0.5f).SetDelay(0.5f).SetLink(SceneObject);
            }
        }
        else
        {
            r.newBestSatellite?.SetActive(false);
            r.BestPanel?.SceneObject.SetActive(false);
            r.bestPercent?.SetActive(false);
        }
    }

    /// <summary>Starts the counting of the end panel; called by the camera's end transition.</summary>
    public void ShowGameOverPanel(float delay)
    {
        // A whole planet ignores the caller's delay: its effects start at once and the panel
        // follows one second later.
        var d = newScore >= 100f ? 1f : delay;
        // Without this, a second call would leave two routines writing to the same labels.
        StopRoutine(_panelRoutine);
        if (Progress.IsMainPlanet)
        {
            _panelRoutine = StartRoutine(MainPlanetPanel(newScore, starsPercent, starsKill, starsBest, d));
        }
        else
        {
            // The skin is looked up now, and only for full coverage; null tells SatellitePanel
            // that there is nothing to unlock.
            _panelRoutine = StartRoutine(SatellitePanel(newScore, newScore >= 100f ? CheckForUnlockSkin() : null, d));
        }

        if (references.backgroundGameOverImage is { } bg)
        {
            bg.Color = new Color(0f, 0f, 0f, 0f);
            if (newScore >= 100f)
            {
                PlayFullCoverageEffects();
            }

            // The fade waits d seconds and then lasts d seconds, so with d = 1 the background
            // darkens from second 1 to second 2, ending at 0.75 alpha.
            Tween.To(() => bg.Color.A, a => bg.Color = bg.Color with { A = a }, 0.75f, d).SetDelay(d).SetEase(Ease.Linear).SetLink(SceneObject);
        }
    }

    /// <summary>
    /// The star counts come in as arguments, but the kill label reads _endKills, which OnGameOver
    /// must have set.
    /// </summary>
    public IEnumerator MainPlanetPanel(float percents, int percentsStars, int killsStars, int bestStars, float delay)
    {
        var r = references;
        r.Panel_MainPlanet?.SetActive(true);
        r.Panel_Satellite?.SetActive(false);

        // banked before the panel animates, so leaving it early never loses the match's stars
        Save.SetLastSessionStars(percentsStars + killsStars + bestStars);
        Save.Flush();
        yield return new WaitForSeconds(delay);
        FadeInContainer();
        // Starts at the best stars because the loop adds only coverage and kill stars: 42 and 6
        // with a best of 0 end at 48.
        var total = bestStars;
        var collectPercent = 0;
        var collectKill = 0;
        SetText(r.TotalStars, total.ToString(CultureInfo.InvariantCulture));
        SetText(r.PercentStars, "0");
        SetText(r.KillCounter, Localization.Get("_KILLS") + " x" + _endKills.ToString(CultureInfo.InvariantCulture));
        SetText(r.KillStars, "0");
        SetText(r.PercentText, "0%");
        if (r.PercentMask is { } mask)
        {
            mask.FillAmount = 0f;
        }

        CountedStars = (0, 0, total);
        yield return new WaitForSeconds(1f);
        yield return CountPercent(percents, r.PercentText, r.PercentMask);
        PlayFanfareIf(r.bestPercent is { ActiveSelf: true } || percents >= 100f);
        yield return new WaitForSeconds(0.5f);
        // The step per frame comes from the largest count, so the time taken hardly depends on how
        // many stars there are: 120 stars at a StarsCounterSpeed of 60 climb by 2 a frame for 60
        // frames. The smaller count uses the same step and finishes earlier.
        var speed = (int)MathF.Ceiling(Math.Max(percentsStars, Math.Max(killsStars, bestStars)) / GameManager.Constants.StarsCounterSpeed);
        // Nothing to count: the labels already show their zeros.
        if (percentsStars <= 0 && killsStars <= 0 && bestStars <= 0)
        {
            yield break;
        }

        SetText(r.BestStars, "+ " + bestStars.ToString(CultureInfo.InvariantCulture));
        // No count is negative, so the first pass always writes the labels.
        var shown = (-1, -1, -1);
        while (true)
        {
            // Both calls raise the same total. The last step is cut to fit: 6 stars at speed 5 go
            // 0, 5, 6, and the total gains 5 and then 1, never more than the award.
            AddStars(ref collectPercent, percentsStars, ref total, speed);
            AddStars(ref collectKill, killsStars, ref total, speed);
            CountedStars = (collectPercent, collectKill, total);

            // the texts are refreshed every frame until the scene ends; new strings only when a count moved
            if (shown != CountedStars)
            {
                shown = CountedStars;
                SetText(r.TotalStars, total.ToString(CultureInfo.InvariantCulture));
                SetText(r.PercentStars, collectPercent.ToString(CultureInfo.InvariantCulture));
                SetText(r.KillStars, collectKill.ToString(CultureInfo.InvariantCulture));
                Shell.SoundManager.For(World)?.StarTick();
            }

            yield return null;
        }
    }

    /// <summary>
    /// Saves no stars. With a null skin it ends after the count; otherwise it goes on to unlock the
    /// skin and show the notice.
    /// </summary>
    public IEnumerator SatellitePanel(float percents, Skin? skin, float delay)
    {
        var r = references;
        r.Panel_MainPlanet?.SetActive(false);
        r.Panel_Satellite?.SetActive(true);
        yield return new WaitForSeconds(delay);
        FadeInContainer();
        if (r.PercentSatelliteMask is { } mask)
        {
            mask.FillAmount = 0f;
        }

        SetText(r.PercentSatelliteText, "0%");
        if (skin is not null)
        {
            // Continue stays away while a skin is waiting to be unlocked; both the callback given
            // to UnlockSkin and the end of this routine bring it back.
            r.continueButton?.SetActive(false);
        }

        yield return new WaitForSeconds(0.3f);
        yield return CountPercent(percents, r.PercentSatelliteText, r.PercentSatelliteMask);
        PlayFanfareIf(skin is not null || r.newBestSatellite is { ActiveSelf: true });
        yield return new WaitForSeconds(0.5f);
        if (skin is null)
        {
            yield break;
        }

        SkinManager.Instance?.UnlockSkin(skin, () => r.continueButton?.SetActive(true));
        r.Panel_Satellite?.SetActive(true);
        ShowSkinUnlocked(skin);
        yield return new WaitForSeconds(1f);
        r.continueButton?.SetActive(true);
    }

    /// <summary>Counts the coverage up from 0 each frame; a press of the pointer skips to the end.</summary>
    private IEnumerator CountPercent(float percents, UiLabel? text, UiImage? mask)
    {
        // Cleared first, so that a count started later does not report the former one as finished.
        PercentCounted = false;
        var value = 0f;
        while (value < percents)
        {
            Show(value);
            if (World.Input.PointerPressed)
            {
                break;
            }

            yield return null;
            // The step is proportional to the target, so every count takes about 1 /
            // PercentCounterSpeed seconds: at 0.5, both 30 % and 90 % take 2 seconds. A target of
            // 0 skips the loop.
            value += GameManager.Constants.PercentCounterSpeed * Platform.Timing.Time.DeltaTime * percents;
        }

        // The loop only shows values below the target, and a press leaves it early, so the exact
        // figure is written here in each case.
        Show(percents);
        PercentCounted = true;

        void Show(float v)
        {
            if (mask is not null)
            {
                // A fill runs from 0 to 1, hence the division and the clamp; the label gets the
                // unclamped value.
                mask.FillAmount = Math.Clamp(v / 100f, 0f, 1f);
            }

            SetText(text, Percent(v));
        }
    }

    /// <summary>The notice on the satellite panel, in place of the new-best badge: the skin's colour and what it is.</summary>
    private void ShowSkinUnlocked(Skin skin)
    {
        var r = references;
        // The notice takes the badge's place on the card. SatellitePanel has already read the
        // badge's state for the fanfare, so this must not move before that test.
        r.newBestSatellite?.SetActive(false);
        if (r.SkinUnlockedText is not { } text)
        {
            return;
        }

        text.Text = Localization.Get(skin.skinType == Skin.SkinType.ShapeStart ? "_NEW_ZONE_UNLOCKED" : "_NEW_SKIN_UNLOCKED");
        if (r.SkinUnlockedSwatch is { } swatch)
        {
            swatch.Color = skin.skinType == Skin.SkinType.ShapeStart ? HudStyle.Gold : skin.MainColor;
        }

        // The text must remain a direct child of the notice, since the whole notice, swatch
        // included, is shown and scaled through this parent.
        var notice = text.Transform.Parent!;
        // Scaled to zero before it is activated, so it does not flash at full size before growing.
        notice.LocalScale = Vector3.Zero;
        notice.SceneObject.SetActive(true);
        notice.DOScale(1f, 0.4f).SetEase(Ease.OutBack);
    }

    public static void AddStars(ref int collect, int stars, ref int total, int speed) => StarAward.AddStars(ref collect, stars, ref total, speed);

    public Skin? CheckForUnlockSkin() => Progress.CheckForUnlockSkin(SkinManager.Instance);

    // a new best, a planet taken whole or a skin won: the moment the count lands on it
    private void PlayFanfareIf(bool earned)
    {
        if (earned)
        {
            Shell.SoundManager.Play(World, Content.Sounds.GameSound.Fanfare);
        }
    }

    private void FadeInContainer()
    {
        if (references.GameOver_Container is { } group)
        {
            // Fades from whatever alpha the group has now, and the link ties the tween to this
            // object.
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f).SetLink(SceneObject);
        }
    }

    /// <summary>
    /// The pieces' scale is ten times the planet's: 0.3 gives 3, and with no planet the fallback of
    /// 0.1 gives 1.
    /// </summary>
    private void PlayFullCoverageEffects()
    {
        var r = references;
        var zone = WorldMapManager.Instance?.EndZoneRenderer;
        // A destroyed player is turned into null here, so its Transform is not read.
        var human = _human is not null && _human ? _human.Transform : null;
        // designed for a body of scale 0.1: the pieces grow with the body
        var scale = (MatchPlanet.Instance?.Transform.LocalScale.X ?? 0.1f) * 10f;
        if (r.Percent100Sparkles is { } sparkles)
        {
            CoverageCelebration.Play(sparkles, zone, human, scale, null);
        }

        if (r.Percent100UnlockParts is { } unlock)
        {
            CoverageCelebration.Play(unlock, zone, human, scale, SkinManager.Instance?.MainPlayerColor?.ZoneColor);
        }
    }
}
