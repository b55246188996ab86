/*
 * Shows one body's records on a modal canvas and starts the replay behind a record on request.
 * Show reads the record book from the replay library's folder, then Build lays out the card once;
 * nothing redraws it afterwards, so a changed book needs a new panel. A row gets a watch button
 * only if it has a record and the book gives a path for it. Watch loads the replay before it
 * closes the panel, so a failed load leaves the card in place.
 */
using System.Globalization;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Replays;

namespace PlanetTurf.Home;

/// <summary>
/// The records of the planet in front of the carousel: best coverage, most kills, longest life and fastest
/// full capture, each with its date and a button that watches the match that set it.
/// </summary>
public sealed class RecordsPanel : Component
{
    public const string CanvasName = "RecordsPanel";
    /// <summary>
    /// Joined with the kind's name to name a row's button, so the Kills row gets "WatchKills".
    /// </summary>
    public const string WatchButtonPrefix = "Watch";
    public const int SortOrder = 800;

    /// <summary>
    /// Array order is row order on the card. Build steps down 84 per entry, so a new entry also
    /// needs room above the close button.
    /// </summary>
    private static readonly (RecordKind Kind, string Key)[] s_rows =
    [
        (RecordKind.Coverage, "_RECORD_COVERAGE"),
        (RecordKind.Kills, "_RECORD_KILLS"),
        (RecordKind.LongestLife, "_RECORD_LIFE"),
        (RecordKind.FastestFullCapture, "_RECORD_FULL"),
    ];

    /// <summary>
    /// Only looks up a panel that already exists and returns null if there is none; Show is what
    /// creates one.
    /// </summary>
    public static RecordsPanel? Open(World world) => world.FindObjectOfType<RecordsPanel>();

    /// <summary>Shows the records of <paramref name="body"/> (its key name) and <paramref name="shownName"/> as title.</summary>
    public static RecordsPanel? Show(World world, string body, string shownName)
    {
        // Checked before the canvas is made, so the null return leaves no empty modal canvas
        // behind. Callers must expect null.
        if (ReplayLibrary.OfDataFolder() is not { } library)
        {
            Log.Warning("Records need a data folder");
            return null;
        }

        var canvas = Ui.Canvas(CanvasName, SortOrder);
        canvas.Modal = true;
        var panel = canvas.SceneObject.AddComponent<RecordsPanel>();
        panel.Build(canvas.Transform, RecordBook.Load(library.Folder), body, shownName);
        return panel;
    }

    /// <summary>
    /// The component sits on the canvas's own object, so destroying that object removes the whole
    /// panel.
    /// </summary>
    public void Close() => World.Destroy(SceneObject);

    private void Build(Transform root, RecordBook book, string body, string shownName)
    {
        var dim = Ui.Panel(root, "Dim", HudStyle.Centre, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.1f, 0.55f), 0f, false);
        dim.Shape = UiShape.Rectangle;
        HudStyle.RectOf(dim).Stretch();
        var card = Ui.Panel(root, "Card", HudStyle.Centre, Vector2.Zero, new Vector2(760f, 520f), HudStyle.Card, 0.08f);
        var t = card.Transform;
        HudStyle.Text(t, "Title", Localization.Get("_RECORDS") + " - " + shownName, HudStyle.Top, new Vector2(0f, -54f), new Vector2(700f, 60f), 40f, HudStyle.Ink);
        for (var i = 0; i < s_rows.Length; i++)
        {
            var (kind, key) = s_rows[i];
            // The four rows land at -130, -214, -298 and -382.
            var y = -130f - (i * 84f);
            var record = book.Get(body, kind);
            HudStyle.Text(t, kind + "Label", Localization.Get(key), HudStyle.TopLeft, new Vector2(170f, y), new Vector2(300f, 44f), 28f, HudStyle.SoftInk, TextAlign.Left);
            HudStyle.Text(t, kind + "Value", record is null ? Localization.Get("_NO_RECORD") : Shown(kind, record.Value), HudStyle.Top, new Vector2(40f, y), new Vector2(180f, 44f), 30f, HudStyle.Ink);
            HudStyle.Text(t, kind + "Date", record is null ? "" : DateTimeOffset.FromUnixTimeSeconds(record.At).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), HudStyle.Top, new Vector2(140f, y), new Vector2(140f, 44f), 22f, HudStyle.SoftInk);
            // The path is declared inside the loop body, so each button's click handler keeps its
            // own row's path.
            if (record is not null && book.ReplayPath(record) is { } path)
            {
                var watch = PushButton.Build(t, WatchButtonPrefix + kind, Localization.Get("_WATCH"), HudStyle.TopRight, new Vector2(-90f, y - 4f), new Vector2(140f, 52f), HudStyle.Go, HudStyle.GoShadow, () => Watch(path), out _);
                _ = watch;
            }
        }

        var close = PushButton.Build(t, "CloseRecords", Localization.Get("_CONTINUE"), HudStyle.Bottom, new Vector2(0f, 40f), new Vector2(260f, 60f), Color.White, HudStyle.Track, Close, out var caption);
        caption.Color = HudStyle.Ink;
        close.SceneObject.GetComponent<UiButton>()!.Role = ButtonRole.Primary | ButtonRole.Back;
    }

    private void Watch(string path)
    {
        if (ReplayFiles.Load(path, out var problem) is not { } replay)
        {
            // a record's replay from an older game version, or damaged: said on screen, the panel stays
            Log.Warning(problem);
            Shell.StartupNotice.Show(World, problem);
            return;
        }

        // The replay is already in memory here, so the panel can go before the watching starts.
        Close();
        ReplayWatching.Watch(World, replay);
    }

    /// <summary>
    /// Coverage is stored as a fraction, so 0.4567 shows as "45.7%". Both time records are in
    /// seconds and lose their fraction: 125.9 shows as "2:05".
    /// </summary>
    private static string Shown(RecordKind kind, double value) => kind switch
    {
        RecordKind.Coverage => (value * 100).ToString("F1", CultureInfo.InvariantCulture) + "%",
        RecordKind.Kills => value.ToString("F0", CultureInfo.InvariantCulture),
        _ => TimeSpan.FromSeconds(value).ToString(@"m\:ss", CultureInfo.InvariantCulture),
    };
}
