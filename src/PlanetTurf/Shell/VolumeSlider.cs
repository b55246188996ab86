using System.Globalization;
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>
/// One volume of the settings: a bar to press or drag, "-" and "+" for a step each, the value in percent.
/// It reads and writes through <see cref="Get"/> and <see cref="Set"/> every frame, so what it shows is
/// what the sound uses; the settings panel moves it by keys while it is selected.
/// </summary>
public sealed class VolumeSlider : Component
{
    public UiButton? Track;
    public UiButton? Down;
    public UiButton? Up;
    public UiImage? Fill;
    public UiLabel? Value;
    public UiImage? Frame;

    public Func<float> Get { get; set; } = static () => 0f;

    public Action<float> Set { get; set; } = static _ => { };

    /// <summary>Raised when the pointer starts on it, so the panel moves the key selection here.</summary>
    public event Action<VolumeSlider>? Touched;

    public bool Selected { get; set; }

    private int _shown = -1;
    private bool _dragging;

    protected override void Awake()
    {
        if (Down is not null)
        {
            Down.Clicked += StepDown;
        }

        if (Up is not null)
        {
            Up.Clicked += StepUp;
        }

        if (Track is not null)
        {
            Track.Clicked += Release;
        }
    }

    protected override void OnDestroy()
    {
        if (Down is not null)
        {
            Down.Clicked -= StepDown;
        }

        if (Up is not null)
        {
            Up.Clicked -= StepUp;
        }

        if (Track is not null)
        {
            Track.Clicked -= Release;
        }
    }

    /// <summary>Moves the volume by whole steps and stores it.</summary>
    public void Step(int steps)
    {
        Set(SoundSettings.Stepped(Get(), steps));
        SoundSettings.Commit();
    }

    protected override void Update()
    {
        // the press is routed after the updates: the bar follows the pointer from the next step on
        if (Track is { IsPressed: true })
        {
            if (!_dragging)
            {
                _dragging = true;
                Touched?.Invoke(this);
            }

            Set(AtPointer());
        }
        else if (_dragging)
        {
            // let go outside the bar: no click comes, the value stays where it was dragged to
            _dragging = false;
            SoundSettings.Commit();
        }
    }

    protected override void LateUpdate()
    {
        var v = Get();
        if (Fill is not null)
        {
            Fill.FillAmount = v;
        }

        // a new text only when the shown percent moves
        var percent = (int)MathF.Round(v * 100f);
        if (Value is not null && percent != _shown)
        {
            _shown = percent;
            Value.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (Frame is not null)
        {
            Frame.OutlineWidth = Selected ? 3f : 0f;
        }
    }

    private void StepDown()
    {
        Touched?.Invoke(this);
        Step(-1);
    }

    private void StepUp()
    {
        Touched?.Invoke(this);
        Step(1);
    }

    private void Release()
    {
        _dragging = false;
        Touched?.Invoke(this);
        Set(AtPointer());
        SoundSettings.Commit();
    }

    // a percent grid: a drag gives whole percents, the ends are easy to hit
    private float AtPointer()
    {
        if (Track is null)
        {
            return Get();
        }

        var r = UiLayout.GetScreenRect(HudStyle.RectOf(Track), World.Input.ScreenSize);
        var v = r.Width > 0f ? (World.Input.PointerPosition.X - r.X) / r.Width : 0f;
        return MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f;
    }

    /// <summary>A row of the settings card: caption, "-", the bar, "+", the value.</summary>
    public static VolumeSlider Build(Transform parent, string name, string caption, Vector2 position, Func<float> get, Action<float> set)
    {
        var row = Ui.Panel(parent, name, HudStyle.Top, position, new Vector2(500f, 76f), HudStyle.Track, 0.5f, false);
        row.OutlineColor = HudStyle.Go;
        var t = row.Transform;
        HudStyle.Text(t, "Caption", caption, HudStyle.Left, new Vector2(88f, 0f), new Vector2(150f, 50f), 28f, HudStyle.Ink, TextAlign.Left);
        var down = Ui.Button(t, name + "Down", "-", HudStyle.Left, new Vector2(190f, 0f), new Vector2(48f, 48f), HudStyle.Ink, Color.White, static () => { });
        down.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        var fill = HudStyle.Bar(t, name + "Bar", HudStyle.Left, new Vector2(300f, 0f), new Vector2(160f, 30f), Color.White, HudStyle.Go, out var bar);
        bar.OutlineWidth = 2f;
        bar.OutlineColor = HudStyle.SoftInk;
        var track = bar.SceneObject.AddComponent<UiButton>();
        var up = Ui.Button(t, name + "Up", "+", HudStyle.Left, new Vector2(410f, 0f), new Vector2(48f, 48f), HudStyle.Ink, Color.White, static () => { });
        up.SceneObject.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        var value = HudStyle.Text(t, "Value", "", HudStyle.Right, new Vector2(-28f, 0f), new Vector2(52f, 40f), 22f, HudStyle.SoftInk);
        var slider = row.SceneObject.AddComponent(new VolumeSlider
        {
            Track = track,
            Down = down,
            Up = up,
            Fill = fill,
            Value = value,
            Frame = row,
            Get = get,
            Set = set,
        });
        return slider;
    }
}
