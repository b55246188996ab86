using System.Numerics;
using PlanetTurf.Content.Icons;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Tweens;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Match;

/// <summary>
/// The fever gauge over a player's label: one slot per bonus toward the next fever (with the collect
/// icon in the collect variant), and the timer bar that empties while the fever runs. Its state is kept
/// apart from the drawn images, so a headless match counts the same as a window.
/// </summary>
public sealed class FeverGauge : Component
{
    public const int SlotCount = 3;

    /// <summary>The timer mask's local x when the bar is empty.</summary>
    public const float EmptyMaskX = -3.85f;

    /// <summary>An unfilled slot: black at 50/255.</summary>
    public static readonly Color EmptySlot = new(0f, 0f, 0f, 50f / 255f);

    private const float SlotPixels = 22f;
    private const float BarWidth = 96f;

    private readonly Color[] _slotColors = new Color[SlotCount];
    private readonly float[] _iconScales = new float[SlotCount];
    private readonly UiImage?[] _slotImages = new UiImage?[SlotCount];
    private readonly UiImage?[] _iconImages = new UiImage?[SlotCount];
    private UiRect? _container;
    private UiRect? _timerContainer;
    private UiImage? _timerBack;
    private UiImage? _timerFill;
    private Tween? _timer;
    private Color _timerColor = Color.White;

    /// <summary>Shown while bonuses are being collected (FeverGaujeContainer).</summary>
    public bool ContainerShown { get; private set; }

    /// <summary>Shown while a fever runs (FeverGaujeTimerContainer).</summary>
    public bool TimerShown { get; private set; }

    /// <summary>The timer mask's local x (FeverGaujeMask): 0 full, <see cref="EmptyMaskX"/> empty.</summary>
    public float MaskX { get; private set; }

    /// <summary>The share of the timer bar still shown.</summary>
    public float TimerFill => Math.Clamp(1f - (MaskX / EmptyMaskX), 0f, 1f);

    public IReadOnlyList<Color> SlotColors => _slotColors;

    /// <summary>Scale of each slot's collect icon; 0 where no icon shows.</summary>
    public IReadOnlyList<float> IconScales => _iconScales;

    protected override void Awake()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            _slotColors[i] = EmptySlot;
        }
    }

    protected override void Start()
    {
        // the gauge sits on the label's box, so it follows the player and hides with the label
        if (SceneObject.GetComponent<NameLabel>()?.Rect is not { } label)
        {
            return;
        }

        _container = Ui.Rect(label.Transform, "FeverGauge", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(SlotPixels * SlotCount * 1.4f, SlotPixels));
        for (var i = 0; i < SlotCount; i++)
        {
            var x = (i - ((SlotCount - 1) * 0.5f)) * SlotPixels * 1.4f;
            var slot = Ui.Panel(_container.Transform, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(SlotPixels, SlotPixels), EmptySlot, 1f, false);
            slot.Shape = UiShape.Circle;
            _slotImages[i] = slot;
            var icon = Ui.Panel(slot.Transform, "Collect", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotPixels * 0.5f, SlotPixels * 0.5f), new Color(1f, 1f, 1f, 0.85f), 0f, false);
            icon.Shape = UiShape.Icon;
            icon.Icon = GameIcons.Star;
            _iconImages[i] = icon;
        }

        _timerContainer = Ui.Rect(label.Transform, "FeverTimer", new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(BarWidth, 12f));
        _timerBack = Ui.Panel(_timerContainer.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 12f), EmptySlot, 1f, false);
        _timerFill = Ui.Panel(_timerContainer.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarWidth, 12f), Color.White, 1f, false);
        _timerFill.FillMethod = FillMethod.Horizontal;
        Refresh();
    }

    protected override void OnDestroy() => _timer?.Kill();

    /// <summary>Shows the slots: the first <paramref name="counter"/> take <paramref name="color"/>, the rest are empty.</summary>
    public void ShowCounter(int counter, Color color, bool collectIcon)
    {
        ContainerShown = true;
        for (var i = 0; i < SlotCount; i++)
        {
            _slotColors[i] = i < counter ? color : EmptySlot;
            _iconScales[i] = collectIcon ? 1.5f : 0f;
        }

        Refresh();
    }

    public void HideCounter()
    {
        ContainerShown = false;
        Refresh();
    }

    /// <summary>Hides the slots and empties the timer bar over <paramref name="duration"/> seconds.</summary>
    public void StartTimer(float duration, Color color)
    {
        ContainerShown = false;
        TimerShown = true;
        _timerColor = color;
        MaskX = 0f;
        _timer?.Kill();
        _timer = Tween.To(() => MaskX, x =>
        {
            MaskX = x;
            Refresh();
        }, EmptyMaskX, duration).SetEase(Ease.Linear).SetLink(SceneObject);
        Refresh();
    }

    public void StopTimer()
    {
        _timer?.Kill();
        _timer = null;
        TimerShown = false;
        Refresh();
    }

    private void Refresh()
    {
        _container?.SceneObject.SetActive(ContainerShown);
        _timerContainer?.SceneObject.SetActive(TimerShown);
        for (var i = 0; i < SlotCount; i++)
        {
            if (_slotImages[i] is { } slot)
            {
                slot.Color = _slotColors[i];
            }

            if (_iconImages[i] is { } icon)
            {
                icon.SceneObject.SetActive(_iconScales[i] > 0f);
                icon.Transform.LocalScale = new Vector3(MathF.Max(_iconScales[i], 0.01f) / 1.5f);
            }
        }

        if (_timerFill is not null)
        {
            _timerFill.Color = _timerColor;
            _timerFill.FillAmount = TimerFill;
        }

        if (_timerBack is not null)
        {
            _timerBack.Color = EmptySlot;
        }
    }
}
