/*
 * Shows a dark overlay with a hole over one button, adds a bobbing pointer, and later freezes game
 * time. Build assembles the canvas once and leaves the overlay hidden; OpenHollowOut shows it,
 * measures the hole, places the pointer and starts the freeze delay. CloseHollowOut cancels a
 * pending freeze and hides the overlay, but leaves Time.TimeScale as it is. Overlay and pointer
 * are found by child position, so the order in which Build adds them matters.
 */
using System.Collections;
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Guide;

/// <summary>
/// The highlight that points the player at one button: its first child is the overlay with the hole
/// (<see cref="HollowOutMask"/>), whose first child is the pointer. Game time stops 1.5 s after it opens,
/// unless the highlighted panel has been opened meanwhile ("TIMESCALE" = 1).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The static instance keeps its known name.")]
public sealed class HollowOutPanel : Component
{
    public const string CanvasName = "HollowOutCanvas";
    public const int SortOrder = 870;
    public const float FreezeDelay = 1.5f;

    public static HollowOutPanel? _instance => World.CurrentOrNull?.Local<HollowOutPanel>();

    private Routine? _freeze;
    private Tween? _bob;

    public HollowOutMask? Mask => Transform.Children.Count > 0 ? Transform.Children[0].SceneObject.GetComponent<HollowOutMask>() : null;

    public bool IsOpen => Mask is { } mask && mask.SceneObject.ActiveSelf;

    protected override void Awake() => World.SetLocal(this);

    protected override void OnDestroy()
    {
        _bob?.Kill();
        World.ClearLocal(this);
    }

    public void OpenHollowOut()
    {
        if (Mask is not { } mask)
        {
            return;
        }

        mask.SceneObject.SetActive(true);
        // The target may have moved while the overlay was hidden, and PlacePointer reads the hole,
        // so measure first.
        mask.SetTarget();
        PlacePointer(mask);
        // Reopening restarts the delay instead of leaving two freezes pending.
        StopRoutine(_freeze);
        _freeze = StartRoutine(FreezeLater());
    }

    public void CloseHollowOut()
    {
        StopRoutine(_freeze);
        _bob?.Kill();
        Mask?.SceneObject.SetActive(false);
    }

    /// <summary>Freezes game time, unless the highlighted panel was opened already.</summary>
    public static void SetTimeScale()
    {
        // A missing preference reads as 0, so time freezes by default.
        if (PreferenceStore.Shared.GetInt(PreferenceKeys.TimeScale, 0) != 1)
        {
            Time.TimeScale = 0f;
        }
    }

    private IEnumerator FreezeLater()
    {
        // Counts real time, so the delay runs out even if game time is already stopped.
        yield return new WaitForSecondsRealtime(FreezeDelay);
        SetTimeScale();
    }

    // the pointer hangs over the target's parent and bobs towards it
    private void PlacePointer(HollowOutMask mask)
    {
        if (mask.Transform.Children.Count == 0 || mask.Target is not { } target)
        {
            return;
        }

        var pointer = mask.Transform.Children[^1].SceneObject.GetComponent<UiRect>();
        if (pointer is null)
        {
            return;
        }

        // The parent only centres the pointer horizontally; its height comes from the hole.
        var anchorRect = target.Transform.Parent?.SceneObject.GetComponent<UiRect>() ?? target;
        var screen = World.Input.ScreenSize;
        var scale = UiLayout.FindCanvas(Transform)?.ScaleFor(screen) ?? 1f;
        var r = UiLayout.GetScreenRect(anchorRect, screen);
        var hole = mask.Hole;
        // Screen y grows downwards and canvas y upwards, hence the flip: with height 1200, hole
        // top 200 and scale 2, y is 1000 / 2 + 46 = 546.
        var at = new Vector2((r.X + (r.Width * 0.5f)) / scale, (screen.Y - hole.Y) / scale + 46f);
        pointer.Place(Vector2.Zero, at, pointer.SizeDelta);
        pointer.SceneObject.SetActive(true);
        // The old endless tween must stop first, or both would write the pointer's position.
        _bob?.Kill();
        var start = pointer.AnchoredPosition;
        _bob = Tween.Value(0f, 1f, 0.6f, v => pointer.AnchoredPosition = start + new Vector2(0f, 14f * v)).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(SceneObject);
    }

    /// <summary>The highlight's canvas with its overlay (hidden) and the pointer.</summary>
    public static HollowOutPanel Build(UiRect? target)
    {
        var canvas = Ui.Canvas(CanvasName, SortOrder);
        var panel = canvas.SceneObject.AddComponent<HollowOutPanel>();
        var maskObj = new SceneObject("HollowOutMask", canvas.Transform);
        maskObj.AddComponent<UiRect>().Stretch();
        var mask = maskObj.AddComponent<HollowOutMask>();
        // Added after the mask has made its shades and key, so the pointer is the last child,
        // where PlacePointer looks for it.
        var pointer = HudStyle.Image(maskObj.Transform, "Pointer", UiShape.Triangle, Vector2.Zero, Vector2.Zero, new Vector2(54f, -44f), HudStyle.Gold);
        pointer.OutlineWidth = 3f;
        pointer.OutlineColor = Platform.Mathx.Color.White;
        maskObj.Transform.Children[^1].SceneObject.SetActive(false);
        mask.SetTarget(target);
        maskObj.SetActive(false);
        return panel;
    }
}
