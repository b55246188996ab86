/*
 * Runs the star counter, the next-planet bubble and the reveal after a first 100 %.
 * EarnMoneyAnimation banks the last match's stars or passes them to UnlockLastPlanet, which calls
 * it again at its end, so one payout can open several planets in turn. _actualMoney is the amount
 * on screen; it lags behind the saved one while icons fly, and Arrive closes the gap. The flows
 * are tween sequences that set and clear blockInput, and BlockPlayByAnimation completes them, or
 * refuses the press, when Play is used.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;
using PlanetTurf.Shell;

namespace PlanetTurf.Home;

public sealed partial class HomeManager
{
    /// <summary>
    /// Starts at a value no balance has, so the first refresh writes the label even for 0 stars.
    /// </summary>
    private int _lastMoneyShown = int.MinValue;

    /// <summary>The price of the next planet, a whole number of stars.</summary>
    public static int NextPlanetPrice() =>
        (int)MathF.Round(PlanetManager.Instance!.GetNextPlanetPrice(PlanetsData.GetTotalPlanetUnlocked()), MidpointRounding.ToEven);

    /// <summary>The next-planet bubble: stars against the price, shown while some planet is locked.</summary>
    public void RefreshBubble(int actualStars)
    {
        var locked = Save.IsSomePlanetLocked;
        references.lockNextPlanetBubbleContainer?.SceneObject.SetActive(locked);
        if (!locked)
        {
            return;
        }

        // Held at 1 or more because it divides below: 30 stars against 120 fill the bar to 0.25.
        var price = MathF.Max(Planets.GetNextPlanetPrice(PlanetsData.GetTotalPlanetUnlocked()), 1f);
        if (references.lockNextPlanetPrice is { } text)
        {
            text.Text = actualStars.ToString("F0", CultureInfo.InvariantCulture) + " / " + price.ToString("F0", CultureInfo.InvariantCulture);
        }

        if (references.lockNextPlanetProgression is { } fill)
        {
            fill.FillAmount = Math.Clamp(actualStars / price, 0f, 1f);
        }
    }

    public void ShowHideBubble(bool shown)
    {
        // Killing the old tween keeps an earlier hide from switching the bubble off just after it
        // was shown again.
        bubbleAnimation?.Kill();
        bubbleShown = shown;
        if (references.lockNextPlanetBubble is not { } bubble)
        {
            return;
        }

        if (shown)
        {
            bubble.SceneObject.SetActive(true);
            bubble.Transform.LocalScale = Vector3.Zero;
            bubbleAnimation = bubble.Transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
        }
        else
        {
            bubbleAnimation = bubble.Transform.DOScale(0f, 0.3f).SetEase(Ease.Linear).OnComplete(() => bubble.SceneObject.SetActive(false));
        }
    }

    public void ShowHideBubbleContainer(bool shown)
    {
        // UpdateNextPlanetBubble asks repeatedly; without this return each call would restart the
        // fade.
        if (shown == bubbleContainerShown)
        {
            return;
        }

        bubbleContainerShown = shown;
        bubbleContainerAnimation?.Kill();
        if (references.lockNextPlanetBubbleAlpha is { } group)
        {
            // Starts from the present alpha, so reversing a fade halfway causes no jump.
            bubbleContainerAnimation = Tween.To(() => group.Alpha, v => group.Alpha = v, shown ? 1f : 0f, 0.2f).SetEase(Ease.Linear).SetLink(SceneObject);
        }
    }

    /// <summary>Banks the stars of the last match after <paramref name="delay"/>, or unlocks the next planet when they pay for it.</summary>
    public void EarnMoneyAnimation(float delay)
    {
        var pending = Save.GetLastSessionStars();
        // With nothing pending, or no planet left to unlock, the saved amounts stay as they are.
        if (!Save.IsSomePlanetLocked || pending <= 0)
        {
            return;
        }

        var price = NextPlanetPrice();
        // The sum is made in long so that large balances cannot overflow: 80 saved and 50 pending
        // reach a price of 120.
        if ((long)Save.GetStars() + pending >= price)
        {
            UnlockLastPlanet(pending);
            return;
        }

        // Taken before the stars are added, so the counter climbs as icons land: with 80 saved and
        // 30 pending it shows 80 and ends at 110.
        _actualMoney = Save.GetStars();
        Save.AddStars(pending);
        // The stars are saved before the animation, so leaving midway loses none, and the pending
        // amount is zeroed so that it is not banked twice.
        Save.SetLastSessionStars(0);
        Save.Flush();
        RefreshMoney();
        var seq = Tween.Sequence();
        seq.AppendInterval(delay);
        seq.AppendCallback(() =>
        {
            blockInput = true;
            StarsEarningAnimation(pending, 0.5f);
        });
        // Input returns after 0.6 seconds, though icons may fly longer: each can start up to 0.5
        // seconds late and takes up to 0.75.
        seq.AppendInterval(0.6f);
        seq.AppendCallback(() =>
        {
            blockInput = false;
            ReanchorPointer();
        });
        seq.SetLink(SceneObject);
        MoneyEarningSequence = seq;
    }

    /// <summary>Flies <paramref name="starCounter"/> stars into the counter as at most about 50 icons.</summary>
    public void StarsEarningAnimation(int starCounter, float time)
    {
        // Splits the count into icons worth value stars each and further icons worth one.
        var (icons, value, ones) = HomeLayout.StarFlight(starCounter);
        for (var i = 0; i < icons; i++)
        {
            InstantiateStarEarning(value, NextPlanetPrice(), time);
        }

        for (var i = 0; i < ones; i++)
        {
            InstantiateStarEarning(1, NextPlanetPrice(), time);
        }
    }

    public void InstantiateStarEarning(int counter, int price, float time)
    {
        _ = price;
        if (references.starEarning_Container is not { } container || references.starEarning_StartPosition is not { } from || references.starEarning_EndPosition is not { } to)
        {
            // The stars still count when there is nowhere to draw the flight.
            Arrive(counter);
            return;
        }

        var icon = HudStyle.RectOf(HudStyle.Star(container.Transform, "StarEarning", new Vector2(0f, 0f), Vector2.Zero, 44f));
        var start = new Vector3(CanvasPointOf(from), 0f);
        var end = new Vector3(CanvasPointOf(to), 0f);
        // Cosmetic randomness has its own generator, so the number of icons does not shift
        // World.Random.
        var random = World.CosmeticRandom;
        var left = new Vector3(-1f, 0f, 0f);
        // A fifth of the way along and up to 70 units to either side, so that the icons fan out
        // before they meet at the counter.
        var middle = start + ((end - start) / 5f) + (left * random.Range(-1f, 1f) * 70f);
        icon.AnchoredPosition = Flat(start);
        var position = start;
        var tween = Tween.Path(() => position, p =>
        {
            position = p;
            icon.AnchoredPosition = Flat(p);
        }, [middle, end], random.Range(0.5f, 0.75f));
        tween.SetDelay(random.Range(0f, time)).SetEase(Ease.InQuad).SetLink(SceneObject);
        // OnKill runs after completion and after an early kill alike, so the icon is removed in
        // both cases but counted only when the flight finished. CompleteFlyingStars needs the
        // removal from _flyingStars for its loop to end.
        tween.OnKill(() =>
        {
            _flyingStars.Remove(tween);
            SceneObject.Destroy(icon.SceneObject);
            if (tween.IsComplete)
            {
                Arrive(counter);
            }
        });
        _flyingStars.Add(tween);
    }

    private void Arrive(int counter)
    {
        _actualMoney += counter;
        RefreshBubble(_actualMoney);
        RefreshMoney();
        VibrationUtils.Vibrate(VibrationUtils.VibrationType.Light);
        if (references.moneyText is { } text)
        {
            var t = text.Transform;
            // Reset first, as an earlier shake may have left the label at another size.
            t.LocalScale = Vector3.One;
            Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, new Vector3(0.2f), 0.5f, 10).SetLink(SceneObject).OnKill(() => t.LocalScale = Vector3.One);
        }
    }

    private void RefreshMoney()
    {
        if (references.moneyText is { } text && _actualMoney != _lastMoneyShown)
        {
            _lastMoneyShown = _actualMoney;
            text.Text = _actualMoney.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Unlocks the next planet: paid with the stars plus <paramref name="moneyEarned"/>, or free (-1) after a 100 % capture.</summary>
    public void UnlockLastPlanet(int moneyEarned)
    {
        // Works on the saved balance; moneyEarned is not in it yet.
        var stars = Save.GetStars();
        _actualMoney = stars;
        RefreshMoney();
        var price = NextPlanetPrice();
        // With 80 saved, 50 earned and a price of 120 the surplus is 10. For a free unlock the
        // value is not used.
        var surplus = stars + moneyEarned - price;
        // Planets are counted from zero, so the number unlocked is the index of the next one. Kept
        // now because UnlockPlanet changes that number.
        var next = PlanetsData.GetTotalPlanetUnlocked();
        var seq = Tween.Sequence();
        seq.AppendCallback(() =>
        {
            SelectPlanet(next, false);
            // Set after SelectPlanet, whose kill of an earlier tween can clear the block.
            blockInput = true;
        });
        seq.AppendInterval(0.4f);
        if (moneyEarned >= 0)
        {
            // Only the shortfall flies: at 80 of 120, 40 stars bring the counter exactly to the
            // price.
            seq.AppendCallback(() => StarsEarningAnimation(Math.Max(price - stars, 0), 0.4f));
            seq.AppendInterval(0.7f);
        }

        seq.AppendCallback(() =>
        {
            PlayUnlockBubble();
            VibrationUtils.StrongVibrate();
            TjManager.Instance.TJCustomEvent("unlock_Planet" + next.ToString(CultureInfo.InvariantCulture));
            if (Body(next) is { } body && body.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Material = unlockedMaterial;
            }
        });
        seq.AppendInterval(0.66f);
        seq.AppendCallback(() =>
        {
            // Stars still in the air must land before the counter is zeroed, or they would be
            // added to the new balance.
            CompleteFlyingStars();
            if (moneyEarned >= 0)
            {
                Save.SetStars(0);
                // The surplus becomes pending again instead of being saved as balance, so the
                // EarnMoneyAnimation call below can bank it or spend it on the next planet. A free
                // unlock leaves both amounts alone.
                Save.SetLastSessionStars(surplus);
                _actualMoney = 0;
            }

            Planets.UnlockPlanet();
            if (Planets.GetPlanetName(next) is { } name)
            {
                PlanetsData.SetPlanetSelected(name);
            }

            Save.Flush();
            // When Play completes this sequence early the carousel may still be moving, so it is
            // brought to its end and set exactly on the new planet.
            _carouselTween?.Complete();
            _selectPlanetID = next;
            UpdateWindow();
            ActivePlanet(_actualPlanetID);
            // Makes UpdateNextPlanetBubble look up the planet that is now next.
            nextUnlockedPlanet = null;
            RefreshMoney();
            RefreshBubble(Save.GetStars());
            blockInput = false;
            ReanchorPointer();
            EarnMoneyAnimation(0f);
        });
        seq.SetLink(SceneObject);
        UnlockPlanetSequence = seq;
    }

    private void PlayUnlockBubble()
    {
        if (references.lockNextPlanetBubble is { } bubble)
        {
            // Brings the bubble to full size before the punch, whatever an earlier tween left it
            // at.
            bubble.Transform.LocalScale = Vector3.One;
            bubble.Transform.DOPunchScale(new Vector3(0.35f), 0.5f, 8).SetLink(SceneObject);
        }

        references.lockNextPlanetPadlock?.SceneObject.SetActive(false);
    }

    /// <summary>The reveal after a first 100 % on a body of the selected planet; completing the newest planet opens the next for free.</summary>
    public void New100PercentPlanetAnimation(Planet.Planet planet)
    {
        // Cleared at once, on each path, so the reveal plays only once.
        Planets.unlock100PercentPlanet = false;
        var id = Planets.planetList.IndexOf(planet);
        if (!_planetDictionnary.TryGetValue(id, out var list))
        {
            EarnMoneyAnimation(0f);
            return;
        }

        // Index of the newest completed satellite: a run of 1 gives -1 (the main planet), 2 gives
        // satellite 0, and 0 gives -2, caught below.
        var s = CompletedRun(planet) - 2;
        if (s < -1)
        {
            // the flag without a completed main body (progress changed under it): nothing to reveal
            EarnMoneyAnimation(0f);
            return;
        }

        // Satellite s is at list index s + 1. After the main planet (s = -1) the completed object
        // is list[0] and the next is the moon under list[1]; nextObject is null after the last
        // satellite.
        var completedObject = s + 1 == 0 ? list[0] : (s + 1 < list.Count && list[s + 1].Transform.ChildCount > 0 ? list[s + 1].Transform.GetChild(0).SceneObject : list[0]);
        var nextObject = s + 2 < list.Count && s + 2 > 0 && list[s + 2].Transform.ChildCount > 0 ? list[s + 2].Transform.GetChild(0).SceneObject : null;
        var zone = FirstZone(completedObject);
        // The new territory stays hidden until the burst plays.
        zone?.SetActive(false);
        var seq = Tween.Sequence();
        seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            blockInput = true;
            if (references.PlayButtonSatellite is { } satButton)
            {
                satButton.SceneObject.SetActive(true);
                satButton.Transform.LocalScale = Vector3.Zero;
            }

            // Stages the view as it was before completion, with the play button centred and the
            // next body locked, so that the next step can open it visibly.
            SetPlayX(0f);
            SetMaterial(completedObject, unlockedMaterial);
            SetMaterial(nextObject, lockedMaterial);
            ShowLockMarker(true);
        });
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() =>
        {
            if (references.parts_Unlock100Percent is { } burst)
            {
                burst.Transform.Position = completedObject.Transform.Position;
                burst.StartColor = SkinColour();
                burst.Play();
            }

            SetMaterial(nextObject, unlockedMaterial);
            ShowLockMarker(false);
            zone?.SetActive(true);
        });
        if (references.PlayButtonPlanet is { } play && references.PlayButtonSatellite is { } sat)
        {
            seq.Append(Tween.To(() => play.AnchoredPosition.X, x => play.AnchoredPosition = play.AnchoredPosition with { X = x }, references.PlayButtonPlanet100PercentPositionX, 0.5f).SetEase(Ease.OutBack));
            // Join starts the growth together with the slide; it lasts 1 second against the
            // slide's 0.5.
            seq.Join(sat.Transform.DOScale(1f, 1f).SetEase(Ease.OutBack));
        }

        seq.AppendCallback(() =>
        {
            blockInput = false;
            ReanchorPointer();
            ActivePlanet(_actualPlanetID);
            // A free unlock needs the main body of the newest planet: id 2 with exactly 3
            // unlocked. A satellite or an older planet only banks its stars.
            if (s == -1 && Save.IsSomePlanetLocked && PlanetsData.GetTotalPlanetUnlocked() == id + 1)
            {
                UnlockLastPlanet(-1);
            }
            else
            {
                EarnMoneyAnimation(0f);
            }
        });
        seq.SetLink(SceneObject);
        New100PercenSequence = seq;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The centre of an interface rectangle in canvas units from the lower left corner, where flying icons live.</summary>
    private Vector2 CanvasPointOf(UiRect rect)
    {
        var screen = World.Input.ScreenSize;
        var scale = references.canvas is { } canvas ? MathF.Max(canvas.ScaleFor(screen), 1e-3f) : 1f;
        var centre = UiLayout.GetScreenRect(rect, screen).Center;
        // The same flip and scaling as in ToCanvas, applied to a pixel position from the layout.
        return new Vector2(centre.X, screen.Y - centre.Y) / scale;
    }

    /// <summary>
    /// Returns the first territory object that AddZones made, or null; other children, such as
    /// orbits, have different names.
    /// </summary>
    private static SceneObject? FirstZone(SceneObject body)
    {
        foreach (var child in body.Transform.Children)
        {
            if (child.SceneObject.Name == "zone")
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts null, which New100PercentPlanetAnimation passes when no satellite follows.
    /// </summary>
    private static void SetMaterial(SceneObject? body, Material material)
    {
        if (body?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material = material;
        }
    }

    /// <summary>
    /// A press on Play during the flows: banking and unlocking finish at once and play goes on (false);
    /// during the completion reveal the press is ignored (true).
    /// </summary>
    public bool BlockPlayByAnimation()
    {
        if (IsRevealing)
        {
            return true;
        }

        // an unlock's end banks its surplus, which may unlock again: finish the whole chain
        for (var guard = 0; guard < 64 && (IsBankingOrUnlocking || _flyingStars.Count > 0); guard++)
        {
            // Unlocking is tried first; its end may start a new banking or unlock sequence, which
            // the next pass picks up.
            if (IsPlaying(UnlockPlanetSequence))
            {
                UnlockPlanetSequence!.Complete();
            }
            else if (IsPlaying(MoneyEarningSequence))
            {
                MoneyEarningSequence!.Complete();
            }

            // Completing a sequence runs its callbacks, which can launch new icons, so these are
            // landed in the same pass.
            CompleteFlyingStars();
        }

        blockInput = false;
        return false;
    }

    private void CompleteFlyingStars()
    {
        while (_flyingStars.Count > 0)
        {
            // Taken from the end; completing a flight removes its own entry, which is what ends
            // the loop.
            _flyingStars[^1].Complete();
        }
    }

    /// <summary>The next-planet bubble over the next planet to unlock; false when that planet is behind the camera.</summary>
    private bool UpdateNextPlanetBubble()
    {
        var unlocked = PlanetsData.GetTotalPlanetUnlocked();
        // The found body is kept until it is destroyed or UnlockLastPlanet clears it.
        if (nextUnlockedPlanet is null || !nextUnlockedPlanet)
        {
            nextUnlockedPlanet = Body(unlocked);
        }

        if (nextUnlockedPlanet is not { } planet || references.lockNextPlanetBubbleContainer is not { } container)
        {
            // True here only means that the planet is not behind the camera; with no planet or
            // container nothing is placed.
            return true;
        }

        if (!ToCanvas(planet.Transform.Position + new Vector3(0f, 1.3f, 0f), out var at))
        {
            return false;
        }

        var size = CanvasSize();
        var bubbleSize = references.lockNextPlanetBubble?.SizeDelta ?? new Vector2(200f, 90f);
        // Keeps the bubble on screen: a width of 1080 and a bubble of 200 allow 100 to 980. Clamp
        // throws if the lower bound exceeds the upper, so the canvas must be at least one bubble
        // wide and two high.
        var x = Math.Clamp(at.X, bubbleSize.X * 0.5f, size.X - (bubbleSize.X * 0.5f));
        var y = Math.Clamp(at.Y, bubbleSize.Y, size.Y - bubbleSize.Y);
        container.AnchoredPosition = new Vector2(x, y);
        // Clamp returns an in-range value unchanged, so the exact comparison tells whether the
        // bubble was shifted vertically.
        references.lockNextPlanetUpTriangle?.SceneObject.SetActive(y != at.Y);
        // Fades the bubble out when the planet's point is low on the screen: below 290 for a
        // bubble 90 high.
        ShowHideBubbleContainer(at.Y >= bubbleSize.Y + 200f);
        return true;
    }
}
