using System.Collections;
using System.Numerics;
using PlanetTurf.Content.Texts;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Timing;
using PlanetTurf.Platform.UI;
using PlanetTurf.Shell;

namespace PlanetTurf.Guide;

/// <summary>
/// The first-run tutorial of the first match: three hints, each shown with game time frozen until the
/// player swipes more than <see cref="SwipeDistance"/> pixels; a looping drawn clip shows what to do.
/// After the third step "GuidanceUI" is stored and the tutorial never shows again.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The event handler and the armed flag keep their known names.")]
public sealed class GuidanceUIManager : Component
{
    public const string StartEvent = "PPPPPPPPPPPPPPP";
    public const string CanvasName = "GuidanceCanvas";
    public const float SwipeDistance = 100f;
    public const int SortOrder = 30;

    public string[] Hint = [];
    public UiLabel? HintText;
    public int HintIndex;
    public int TimeNum = 5;
    public bool PlayVideo;
    public Vector2 StartPos;
    public bool IsPos;

    private SceneObject? _hand;
    private SceneObject? _video;
    private Routine? _next;

    /// <summary>The tutorial has stored its end (or was over before it started).</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        var events = EventManager.GetInstance;
        events.DispatchEvent(StartEvent, this);
        events.AddEventListener(PlayVideoOnUGUI.PlayVideoEvent, PLAYVIDEO);
        HintText ??= Find("Image/Text")?.GetComponent<UiLabel>();
        _hand = Find("szzd");
        _video = Find("RawImage");
        if (Guidance.Stored)
        {
            IsPos = true;
            Finished = true;
            HintText?.Transform.Parent?.SceneObject.SetActive(false);
            _hand?.SetActive(false);
            _video?.SetActive(false);
            return;
        }

        Time.TimeScale = 0f;
        _hand?.SetActive(false);
        _video?.SetActive(true);
        ShowHint();
    }

    protected override void OnDestroy()
    {
        if (World.TryGetService<EventManager>(out var events))
        {
            events.RemoveEventListener(PlayVideoOnUGUI.PlayVideoEvent, PLAYVIDEO);
        }
    }

    /// <summary>A clip reached its end: swipes are looked for, and the hand shows how.</summary>
    public void PLAYVIDEO(object? arg)
    {
        _ = arg;
        PlayVideo = true;
        _hand?.SetActive(true);
    }

    protected override void Update()
    {
        if (!PlayVideo || Finished)
        {
            return;
        }

        var input = World.Input;
        if (input.PointerPressed && HintIndex <= 2 && Time.TimeScale == 0f)
        {
            IsPos = false;
            StartPos = input.PointerPressPosition;
        }

        if (input.PointerDown && !IsPos && Time.TimeScale == 0f && Vector2.Distance(input.PointerPosition, StartPos) > SwipeDistance)
        {
            AcceptSwipe();
        }
    }

    private void AcceptSwipe()
    {
        IsPos = true;
        Time.TimeScale = 1f;
        _video?.SetActive(false);
        if (HintIndex >= 2)
        {
            _hand?.SetActive(false);
            TimeNum = 3;
        }

        if (HintIndex == 0)
        {
            PlayVideo = false;
        }

        Log.Info($"Guidance: step {HintIndex + 1} swiped");
        StopRoutine(_next);
        _next = StartRoutine(NextLater(TimeNum));
    }

    private IEnumerator NextLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetGuidanceDown();
    }

    /// <summary>The next step: the second clip after the first hint, the stored end after the third.</summary>
    public void SetGuidanceDown()
    {
        HintIndex++;
        if (HintIndex == 1)
        {
            _hand?.SetActive(false);
            EventManager.GetInstance.DispatchEvent(PlayVideoOnUGUI.PlayAiEvent, this);
            _video?.SetActive(true);
        }

        if (HintIndex > 2)
        {
            HintText?.Transform.Parent?.SceneObject.SetActive(false);
            Guidance.MarkComplete();
            Finished = true;
            Log.Info("Guidance: finished");
            return;
        }

        ShowHint();
        Time.TimeScale = 0f;
    }

    private void ShowHint()
    {
        if (HintText is not null && HintIndex < Hint.Length)
        {
            HintText.Text = HintMarkup.ForLabel(Hint[HintIndex]);
            HintText.Transform.Parent?.SceneObject.SetActive(true);
        }

        Log.Info($"Guidance: step {HintIndex + 1} shown");
    }

    private SceneObject? Find(string path)
    {
        var t = Transform;
        foreach (var name in path.Split('/'))
        {
            Transform? found = null;
            foreach (var child in t.Children)
            {
                if (child.SceneObject.Name == name)
                {
                    found = child;
                    break;
                }
            }

            if (found is null)
            {
                return null;
            }

            t = found;
        }

        return t.SceneObject;
    }

    /// <summary>The tutorial's canvas: the hint card at the bottom, the clip's frame on the left, the hand under the character.</summary>
    public static GuidanceUIManager Build(Transform? parent = null)
    {
        var canvas = Ui.Canvas(CanvasName, SortOrder);
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent);
        }

        var t = canvas.Transform;
        // low in the view, clear of the score, the ranking, the minimap and the character in the middle
        var card = Ui.Panel(t, "Image", HudStyle.Bottom, new Vector2(-40f, 78f), new Vector2(700f, 116f), HudStyle.Backing, 0.35f);
        HudStyle.Text(card.Transform, "Text", "", HudStyle.Centre, Vector2.Zero, new Vector2(660f, 100f), 32f, Color.White, TextAlign.Center, true);

        var frame = Ui.Panel(t, "RawImage", HudStyle.Left, new Vector2(235f, -20f), new Vector2(420f, 230f), new Color(0.1f, 0.14f, 0.28f, 0.88f), 0.12f);
        frame.OutlineWidth = 3f;
        frame.OutlineColor = Color.White;
        var video = frame.SceneObject.AddComponent<PlayVideoOnUGUI>();
        foreach (var clip in (TutorialClip[])[new LoopClip(), new HitClip()])
        {
            clip.Build(frame.Transform);
            video.Add(clip);
        }

        var hint = Ui.Rect(t, "szzd", HudStyle.Centre, new Vector2(0f, -110f), new Vector2(200f, 70f));
        TutorialClip.Hand(hint.Transform);
        hint.SceneObject.AddComponent<SwipeHint>();
        hint.SceneObject.SetActive(false);

        var guidance = canvas.SceneObject.AddComponent<GuidanceUIManager>();
        guidance.Hint = [Localization.Get("_GUIDE_1"), Localization.Get("_GUIDE_2"), Localization.Get("_GUIDE_3")];
        return guidance;
    }
}
