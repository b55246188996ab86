using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// A small line at the top of the first screen that tells the player something went wrong with their saved
/// data (settings reset after a damaged file); it stays a few seconds across scene loads, then goes.
/// </summary>
public sealed class StartupNotice : Component
{
    public const float ShowSeconds = 10f;

    private static readonly Color s_ink = new(0.55f, 0.12f, 0.1f);

    private float _shown;

    public string Message { get; private set; } = "";

    public UiLabel? Label { get; private set; }

    /// <summary>What the player is told about the preference file found at start; none when it read cleanly.</summary>
    public static string? MessageFor(PreferenceStore store)
    {
        if (!store.SettingsWereReset)
        {
            return null;
        }

        if (store.IsReadOnly)
        {
            return "Your saved settings could not be read: defaults are used and nothing will be saved this time.";
        }

        var kept = store.QuarantinedFile is { } aside ? $" A copy of the old file was kept as {Path.GetFileName(aside)}." : "";
        return $"Some saved settings could not be read and were reset ({store.SalvagedEntries} kept).{kept}";
    }

    /// <summary>Shows <paramref name="message"/> in <paramref name="world"/>.</summary>
    public static StartupNotice Show(World world, string message)
    {
        var obj = new SceneObject(world, "StartupNotice");
        obj.DontDestroyOnLoad();
        var notice = obj.AddComponent<StartupNotice>();
        notice.Message = message;
        var canvas = Ui.Canvas("StartupNoticeCanvas", LoadingScreen.CoverSortOrder + 100);
        canvas.Transform.SetParent(obj.Transform);
        notice.Label = Ui.Label(canvas.Transform, "NoticeText", message, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1100f, 40f), 24f, s_ink);
        return notice;
    }

    protected override void Update()
    {
        // real time: the notice must go even while a scene holds the game clock still
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= ShowSeconds)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
