/*
 * Hands colours and start outlines to the player and the bots, and carries an unlock from its
 * saved flag to its popup. Create registers one manager per world; SetReferences fills the bot
 * pool, and Init, which reads the same lists, must come after it. The player's colour setters,
 * GetBotRandomColor and ReturnColor move skins in and out of botColors, which keeps the player's
 * colour out of the pool. Outlines are parsed from text on request, with a generated circle as
 * fallback. Colour unlocks made away from the home screen queue up until CheckUnlockSkinToShow
 * presents them one by one.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Shell;

namespace PlanetTurf.Progression;

/// <summary>
/// Owns the colour skins and start shapes for the whole run: the player's colour and shape, the bots'
/// colour pool, start outlines and unlocks.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The field references and its record References are both named by the game's data model.")]
public sealed class SkinManager : Component
{
    public const int DefaultOutlinePointCount = 76;

    /// <summary>
    /// Shared by every caller, so GetPositionArray and GetDefaultStartZonePoints copy from it
    /// instead of handing it out.
    /// </summary>
    private static readonly Vector2[] s_defaultOutline = BuildDefaultOutline();

    private Skin? _mainPlayerColor;
    private Skin? _mainPlayerStartShape;
    /// <summary>
    /// A queue: UnlockSkin appends at the end and CheckUnlockSkinToShow takes from the front.
    /// </summary>
    private readonly List<Skin> _unlockedSkinToShow = [];

    public sealed class References
    {
        /// <summary>The tuning flag that makes every skin count as unlocked.</summary>
        public bool UnlockAllSkins;

        public List<Skin> colorData = [];

        /// <summary>Element 0 is the bots' favourite.</summary>
        public List<Skin> StartZones = [];

        /// <summary>Index into <see cref="colorData"/> that overrides the player's colour; -1 = none.</summary>
        public int forceColor = -1;

        /// <summary>Id of the start shape the next match uses once; empty = none.</summary>
        public string forceStartShape = "";
    }

    /// <summary>
    /// Null without a current world or before a manager has registered itself in it.
    /// </summary>
    public static SkinManager? Instance => World.CurrentOrNull?.Local<SkinManager>();

    public References references { get; private set; } = new();

    /// <summary>
    /// Rebuilt by Init and extended by UnlockSkin; GetRandomMainPlayerStartShape draws from it when
    /// no shape is forced or stored.
    /// </summary>
    public List<Skin> mainPlayerShapesUnlocked { get; } = [];

    /// <summary>
    /// Colours still open to bots. Each skin is in it at most once, since every add is preceded by
    /// a Contains test, and weights would count a repeated skin twice.
    /// </summary>
    public List<Skin> botColors { get; } = [];

    public Skin? MainPlayerColor => _mainPlayerColor;

    public Skin? MainPlayerStartShape
    {
        get => _mainPlayerStartShape;
        set => _mainPlayerStartShape = value;
    }

    /// <summary>Colour skins unlocked during a match, waiting for the home screen's popup.</summary>
    public IReadOnlyList<Skin> UnlockedSkinToShow => _unlockedSkinToShow;

    /// <summary>
    /// Holds one callback only: each completed unlock overwrites it, with null too, and
    /// HideUnlockSkinMessage runs it once.
    /// </summary>
    public Action? continueCallback { get; set; }

    /// <summary>True while the home screen is up: unlocks then show the popup at once.</summary>
    public Func<bool>? IsHomeScreenShown { get; set; }

    /// <summary>The new-skin popup, provided by the home screen.</summary>
    public Action<Skin>? PopupPresenter { get; set; }

    /// <summary>Takes the popup away, then calls back (the popup's closing animation).</summary>
    public Action<Action>? PopupHider { get; set; }

    /// <summary>Opens the highlight that points at the home screen's skin button; false when there is none to open.</summary>
    public Func<bool>? OpenSkinGuidance { get; set; }

    /// <summary>The in-match unlock notice, provided by the unlock-notice manager.</summary>
    public Action<string>? MatchUnlockNotice { get; set; }

    /// <summary>Creates the run's skin manager on a persistent object, or returns the one that exists.</summary>
    public static SkinManager Create(World world, References references)
    {
        // An existing manager keeps its own lists; the references passed here are then ignored.
        if (world.Local<SkinManager>() is { } existing)
        {
            return existing;
        }

        var manager = new SceneObject(world, "SkinManager").AddComponent<SkinManager>();
        manager.SetReferences(references);
        return manager;
    }

    protected override void Awake()
    {
        // The first manager registered in the world wins. A later one destroys its own object and
        // returns before it can replace the registration.
        if (World.Local<SkinManager>() is { } existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here, and must not clear the registration of
        // the manager that stays.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<SkinManager>(null);
        }
    }

    /// <summary>Takes the designer lists and refills the bot pool from them.</summary>
    public void SetReferences(References value)
    {
        references = value;
        botColors.Clear();
        foreach (var skin in value.colorData)
        {
            if (!botColors.Contains(skin))
            {
                botColors.Add(skin);
            }
        }

        // The refill puts back the colour the player is wearing, so it has to be taken out again.
        if (_mainPlayerColor is not null)
        {
            botColors.Remove(_mainPlayerColor);
        }
    }

    /// <summary>
    /// Rebuilds the unlocked shapes, then restores the player's stored shape. With no stored id, a
    /// random unlocked shape is drawn and saved, so the next run finds the same one. An id that
    /// matches no shape leaves the current shape unchanged.
    /// </summary>
    public void Init()
    {
        mainPlayerShapesUnlocked.Clear();
        foreach (var shape in references.StartZones)
        {
            if (IsSkinUnlock(shape))
            {
                mainPlayerShapesUnlocked.Add(shape);
            }
        }

        var id = Save.GetLastUsedZone();
        if (string.IsNullOrEmpty(id) && mainPlayerShapesUnlocked.Count > 0)
        {
            id = mainPlayerShapesUnlocked[World.Random.Range(0, mainPlayerShapesUnlocked.Count)].id;
            Save.SetLastUsedZone(id);
        }

        var stored = FindShape(id);
        if (stored is not null)
        {
            _mainPlayerStartShape = stored;
        }
    }

    /// <summary>
    /// UnlockAllSkins counts only here and writes nothing; UnlockSkin tests the saved state alone,
    /// so real unlocks are still recorded while the flag is on.
    /// </summary>
    public bool IsSkinUnlock(Skin skin) => references.UnlockAllSkins || skin.IsUnlocked();

    /// <summary>
    /// Picks the forced colour, else the stored one, else a random Free one. Randomizing replaces a
    /// stored Free skin but keeps a stored Achievement skin. A forced colour is not saved, so the
    /// player's own choice survives it.
    /// </summary>
    public void SetMainPlayerColor(bool randomizeColor)
    {
        // The old colour goes back before the new one is removed; otherwise each change of colour
        // would shrink the bot pool by one.
        ReturnMainPlayerColorToPool();

        Skin skin;
        var forced = references.forceColor;
        if (forced >= 0 && forced < references.colorData.Count)
        {
            skin = references.colorData[forced];
        }
        else
        {
            if (forced >= 0)
            {
                Log.Warning($"forceColor {forced} names no colour skin ({references.colorData.Count} exist); the stored colour is used");
            }

            var stored = GetSkin(Save.GetLastUsedSkin());
            if (stored is null || (randomizeColor && stored.unlockMode == Skin.SkinUnlockMode.Free))
            {
                stored = GetRandomColor();
                Save.SetLastUsedSkin(stored.id);
            }

            skin = stored;
        }

        _mainPlayerColor = skin;
        botColors.Remove(skin);
    }

    /// <summary>
    /// Sets the colour for this run without saving it or checking that it is unlocked.
    /// </summary>
    public void ForceMainPlayerColor(Skin skin)
    {
        ReturnMainPlayerColorToPool();
        _mainPlayerColor = skin;
        botColors.Remove(skin);
    }

    public Skin? GetMainPlayerColor() => _mainPlayerColor;

    /// <summary>
    /// Uniform draw over the Free skins in two passes: count them, then walk to the picked one. It
    /// ignores the bot pool, so the result may already be in use. Throws when there are no colour
    /// skins at all.
    /// </summary>
    public Skin GetRandomColor()
    {
        var free = 0;
        foreach (var skin in references.colorData)
        {
            if (skin.unlockMode == Skin.SkinUnlockMode.Free)
            {
                free++;
            }
        }

        if (free == 0)
        {
            if (references.colorData.Count == 0)
            {
                throw new InvalidOperationException("The skin manager has no colour skins");
            }

            Log.Warning("No Free colour skin exists; the first colour skin is used");
            return references.colorData[0];
        }

        var pick = World.Random.Range(0, free);
        foreach (var skin in references.colorData)
        {
            // The mode is tested first, so only Free skins lower pick. With Free, Achievement,
            // Free and pick = 1, the first skin lowers pick to 0, the second is skipped and the
            // third is returned.
            if (skin.unlockMode == Skin.SkinUnlockMode.Free && pick-- == 0)
            {
                return skin;
            }
        }

        return references.colorData[0];
    }

    /// <summary>Weighted draw (Free 4, Achievement 1); the pool's last skin is shared, never removed.</summary>
    public Skin GetBotRandomColor()
    {
        if (botColors.Count == 0)
        {
            Log.Warning("The bot colour pool is empty; a random Free colour is shared");
            return GetRandomColor();
        }

        var sum = 0;
        foreach (var skin in botColors)
        {
            sum += BotWeight(skin);
        }

        // The pool is not empty and each weight is at least 1, so the range has at least one
        // value. Three Free and two Achievement skins give a sum of 14.
        var r = World.Random.Range(0, sum);
        var chosen = PickByRunningTotal(botColors, r);
        // Keeping the last skin lets further bots share it instead of emptying the pool.
        if (botColors.Count > 1)
        {
            botColors.Remove(chosen);
        }

        return chosen;
    }

    /// <summary>
    /// Gives a bot's colour back for later draws; null is accepted and does nothing.
    /// </summary>
    public void ReturnColor(Skin? skin)
    {
        // A shared last colour is still in the pool, and the player's colour stays out of it.
        if (skin is null || botColors.Contains(skin) || ReferenceEquals(skin, _mainPlayerColor))
        {
            return;
        }

        botColors.Add(skin);
    }

    public Skin? GetSkin(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        foreach (var skin in references.colorData)
        {
            if (skin.id == id)
            {
                return skin;
            }
        }

        return null;
    }

    public Vector2[] GetRandomMainPlayerStartShape()
    {
        Skin? shape = null;
        if (!string.IsNullOrEmpty(references.forceStartShape))
        {
            shape = FindShape(references.forceStartShape);
            // Cleared even when the id matched no shape, so a forced shape affects one call only.
            references.forceStartShape = "";
        }

        if (shape is null)
        {
            shape = _mainPlayerStartShape;
            if (shape is null && mainPlayerShapesUnlocked.Count > 0)
            {
                shape = mainPlayerShapesUnlocked[World.Random.Range(0, mainPlayerShapesUnlocked.Count)];
            }
        }

        return GetPositionArray(shape);
    }

    /// <summary>
    /// Favours element 0: it is taken outright for v up to 0.2 and can also come up in the even
    /// draw. With v uniform from 0 to 1 and five shapes, its chance is 0.2 + 0.8 / 5 = 0.36. Locked
    /// shapes are included.
    /// </summary>
    public Vector2[] GetRandomBotStartShape()
    {
        var zones = references.StartZones;
        if (zones.Count == 0)
        {
            return GetPositionArray(null);
        }

        var v = World.Random.Value;
        var shape = v <= 0.2f ? zones[0] : zones[World.Random.Range(0, zones.Count)];
        return GetPositionArray(shape);
    }

    public Vector2[] GetStartShape(int index)
    {
        if (index < 0 || index >= references.StartZones.Count)
        {
            Log.Warning($"Start shape {index} does not exist ({references.StartZones.Count} exist); the default circle is used");
            return GetPositionArray(null);
        }

        return GetPositionArray(references.StartZones[index]);
    }

    /// <summary>Reads a shape's outline: offsets in world units; the default circle when it cannot be read.</summary>
    public static Vector2[] GetPositionArray(Skin? shape)
    {
        var scale = shape?.shapeScale ?? 1f;
        var badLine = 0;
        if (shape is not null && TryParseOutline(shape.shapeData, scale, out var points, out badLine))
        {
            if (shape.shapeReverse)
            {
                // Reverses in place, which is harmless to the skin because the array was freshly
                // parsed for this call.
                Array.Reverse(points);
            }

            return points;
        }

        if (shape is not null)
        {
            Log.Warning($"Start shape \"{shape.id}\" has an unreadable outline (line {badLine}); the default circle is used");
        }

        var fallback = new Vector2[s_defaultOutline.Length];
        for (var i = 0; i < fallback.Length; i++)
        {
            // Read from the end, so the fallback runs opposite to the written order. Dividing by
            // 128 turns the 0 to 256 grid into 0 to 2 at scale 1, with the circle's centre at (1,
            // 1).
            fallback[i] = s_defaultOutline[^(i + 1)] / 128f * scale;
        }

        return fallback;
    }

    /// <summary>The default circle in grid units (0 to 256), in its written order.</summary>
    public static List<Vector2> GetDefaultStartZonePoints() => [.. s_defaultOutline];

    public void UnlockSkin(string id)
    {
        var skin = GetSkin(id);
        if (skin is null)
        {
            Log.Warning($"No colour skin \"{id}\" to unlock");
            return;
        }

        UnlockSkin(skin, null);
    }

    /// <summary>
    /// Saves the unlock, then announces it. A colour shows its popup at once on the home screen and
    /// is queued elsewhere; a start shape shows its popup in either case. For a skin already
    /// unlocked, the callback is neither kept nor run.
    /// </summary>
    public void UnlockSkin(Skin skin, Action? callback)
    {
        if (skin.IsUnlocked())
        {
            return;
        }

        skin.Unlock();
        Log.Info($"Skin unlocked: {skin}");
        if (skin.skinType == Skin.SkinType.Color)
        {
            if (IsHomeScreenShown?.Invoke() == true)
            {
                ShowUnlockSkinMessage(skin);
            }
            else
            {
                MatchUnlockNotice?.Invoke(skin.id);
                _unlockedSkinToShow.Add(skin);
            }
        }
        else
        {
            if (!mainPlayerShapesUnlocked.Contains(skin))
            {
                mainPlayerShapesUnlocked.Add(skin);
            }

            // Makes the next GetRandomMainPlayerStartShape call use the new shape once, without
            // changing the stored choice.
            references.forceStartShape = skin.id;
            ShowUnlockSkinMessage(skin);
        }

        continueCallback = callback;
        Quelmar.TrackCustomEvent("UnlockSkin", new Dictionary<string, object> { ["SkinId"] = skin.id });
    }

    public void ShowUnlockSkinMessage(Skin skin)
    {
        ADManager.Instance.CloseAd("load_msg");
        if (PopupPresenter is null)
        {
            Log.Info($"New skin unlocked: {skin}");
            return;
        }

        PopupPresenter(skin);
    }

    /// <summary>Runs the kept callback, takes the popup away and then shows the next queued skin.</summary>
    public void HideUnlockSkinMessage()
    {
        var callback = continueCallback;
        // Cleared before the call, so a callback that unlocks another skin can leave a new
        // callback without it being wiped here.
        continueCallback = null;
        callback?.Invoke();
        if (PopupHider is { } hide)
        {
            // The next popup is handed to the hider as its continuation, so it waits until the
            // current one is gone.
            hide(CheckUnlockSkinToShow);
            return;
        }

        CheckUnlockSkinToShow();
    }

    public void CheckUnlockSkinToShow()
    {
        if (_unlockedSkinToShow.Count == 0)
        {
            return;
        }

        var next = _unlockedSkinToShow[0];
        _unlockedSkinToShow.RemoveAt(0);
        ShowUnlockSkinMessage(next);
    }

    public void Button_CollectSkin()
    {
        Home.Skins.HomeUISkins.Instance?.RefreshList();
        HideUnlockSkinMessage();
        // Guidance waits until no skin is queued and runs only while IsSkin is still 0. SetYinDao
        // checks the queue again after the delay, as a new unlock may have arrived.
        if (_unlockedSkinToShow.Count == 0 && PreferenceStore.Shared.GetInt(PreferenceKeys.IsSkin, 0) == 0)
        {
            StartRoutine(YinDaoAfter(0.5f));
        }
    }

    /// <summary>First-run skin guidance: pauses and points at the skin button, once.</summary>
    public void SetYinDao()
    {
        if (_unlockedSkinToShow.Count != 0)
        {
            return;
        }

        // without a highlight to show, a pause would only freeze the home screen
        if (OpenSkinGuidance?.Invoke() != true)
        {
            Log.Info("No skin guidance highlight to open; the home screen keeps running");
            return;
        }

        SetTimeScale();
        // Stored only after the highlight has opened, so a failed attempt can be repeated at a
        // later collect.
        PreferenceStore.Shared.SetInt(PreferenceKeys.IsSkin, 1);
        Save.MarkDirty();
    }

    /// <summary>
    /// Stops scaled game time; nothing in this class starts it again.
    /// </summary>
    public void SetTimeScale() => Platform.Timing.Time.TimeScale = 0f;

    private System.Collections.IEnumerator YinDaoAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetYinDao();
    }

    internal static int BotWeight(Skin skin) => skin.unlockMode == Skin.SkinUnlockMode.Free ? 4 : 1;

    /// <summary>The first skin whose running total of weights reaches r (so r = 0 picks the first).</summary>
    internal static Skin PickByRunningTotal(IReadOnlyList<Skin> pool, int r)
    {
        var total = 0;
        foreach (var skin in pool)
        {
            total += BotWeight(skin);
            if (total >= r)
            {
                return skin;
            }
        }

        // Reached only when r is above the sum of all weights; the pool must not be empty.
        return pool[^1];
    }

    private void ReturnMainPlayerColorToPool()
    {
        if (_mainPlayerColor is not null && !botColors.Contains(_mainPlayerColor))
        {
            botColors.Add(_mainPlayerColor);
        }

        _mainPlayerColor = null;
    }

    public Skin? FindShape(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        foreach (var shape in references.StartZones)
        {
            if (shape.id == id)
            {
                return shape;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads one "x,y" pair per line and ignores further columns. "64,192" at scale 1 becomes (0.5,
    /// 1.5). On failure points stays empty and badLine holds the one-based line to report; one bad
    /// line rejects the whole outline.
    /// </summary>
    private static bool TryParseOutline(string? text, float scale, out Vector2[] points, out int badLine)
    {
        points = [];
        badLine = 1;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var lines = text.Split('\n');
        var count = lines.Length;
        // A final line feed ends the last line; it does not start an empty one.
        if (count > 1 && lines[^1].Trim().Length == 0)
        {
            count--;
        }

        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            badLine = i + 1;
            var parts = lines[i].TrimEnd('\r').Split(',');
            // The invariant culture keeps the point as decimal separator on every device. NaN and
            // infinity can parse as floats, so they are rejected separately.
            if (parts.Length < 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                return false;
            }

            result[i] = new Vector2(x, y) / 128f * scale;
        }

        // Fewer than three points enclose no area: no start territory could be built from them.
        badLine = count + 1;
        // badLine already names the line after the last one, where the missing point would stand:
        // 3 for a two-line outline.
        if (count < 3)
        {
            return false;
        }

        points = result;
        return true;
    }

    /// <summary>
    /// Walks a circle of radius 128 around (128, 128) in steps of 4.8 degrees. 75 steps make 360
    /// degrees, so point 76, at 364.8, falls on the first point again and closes the outline.
    /// </summary>
    private static Vector2[] BuildDefaultOutline()
    {
        var points = new Vector2[DefaultOutlinePointCount];
        for (var k = 1; k <= DefaultOutlinePointCount; k++)
        {
            var angle = 4.8 * k * Math.PI / 180.0;
            points[k - 1] = new Vector2((float)(128.0 + (128.0 * Math.Cos(angle))), (float)(128.0 + (128.0 * Math.Sin(angle))));
        }

        return points;
    }
}
