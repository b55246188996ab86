using System.Collections;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;

namespace PlanetTurf.Hud;

/// <summary>
/// On the end panel: holds its button back for two seconds, then, a second after showing, opens the
/// channel's native advert inside the quit dialog's "YuanSheng" rectangle when a quit dialog exists.
/// </summary>
public sealed class GameOver : Component
{
    public const string NativePlacement = "load_msg";
    public const string NativeSlotName = "YuanSheng";

    public SceneObject? But;
    public bool Is;
    public bool Game;

    /// <summary>The scene's quit dialog, when one exists; the dialog registers itself.</summary>
    public static Func<Transform?>? QuitDialog
    {
        get => WorldHooks.Current?.QuitDialog;
        set => WorldHooks.ForSetting()?.QuitDialog = value;
    }

    protected override void OnEnable()
    {
        if (But is not null)
        {
            But.SetActive(false);
            Is = true;
            StartRoutine(ShowButtonLater());
        }

        Game = true;
        StartRoutine(NativeAdLater());
    }

    protected override void OnDisable() => Game = false;

    protected override void Update()
    {
        if (Is && But is not null && But.ActiveSelf)
        {
            But.SetActive(false);
        }
    }

    private IEnumerator ShowButtonLater()
    {
        yield return new WaitForSeconds(2f);
        Is = false;
        But?.SetActive(true);
    }

    private IEnumerator NativeAdLater()
    {
        yield return new WaitForSeconds(1f);
        var parent = Transform.Parent;
        if (parent is null || !parent.SceneObject.ActiveInHierarchy || !Game || QuitDialog?.Invoke() is not { } dialog)
        {
            yield break;
        }

        foreach (var child in dialog.Children)
        {
            if (child.SceneObject.Name == NativeSlotName && child.SceneObject.GetComponent<UiRect>() is { } rect)
            {
                ADManager.Instance.OpenNativeAd(UiLayout.GetScreenRect(rect, World.Input.ScreenSize), NativePlacement);
                yield break;
            }
        }
    }
}
