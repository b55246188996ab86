using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Guide;

/// <summary>
/// A short tutorial demonstration drawn by the game with interface shapes, in place of a video file:
/// it builds its pieces under a frame and poses them for a time from 0 to <see cref="Length"/>.
/// </summary>
public abstract class TutorialClip
{
    protected static readonly Color Player = new(0.27f, 0.8f, 0.45f);
    protected static readonly Color PlayerLand = new(0.55f, 0.9f, 0.65f);
    protected static readonly Color Rival = new(1f, 0.55f, 0.2f);
    protected static readonly Color RivalLand = new(1f, 0.78f, 0.55f);

    private readonly List<UiImage> _trail = [];

    /// <summary>The resource name the clip stands for ("video/g1").</summary>
    public abstract string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public virtual float Length => 3f;

    public Transform? Root { get; private set; }

    public void Build(Transform frame)
    {
        var root = Ui.Rect(frame, Name.Replace('/', '_'), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.Stretch();
        Root = root.Transform;
        BuildPieces(Root);
    }

    /// <summary>Poses the pieces at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Pose(float time);

    public void SetActive(bool active) => Root?.SceneObject.SetActive(active);

    protected abstract void BuildPieces(Transform root);

    protected static UiImage Dot(Transform root, string name, Vector2 at, float size, Color color)
    {
        var image = Ui.Panel(root, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size), color, 0.5f, false);
        image.Shape = UiShape.Circle;
        return image;
    }

    protected static void Place(Component c, Vector2 at) => HudStyle.RectOf(c).AnchoredPosition = at;

    /// <summary>A pointing hand: palm, raised finger and thumb.</summary>
    public static UiRect Hand(Transform root)
    {
        var hand = Ui.Rect(root, "Hand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 60f));
        var palm = Ui.Panel(hand.Transform, "Palm", new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(34f, 34f), Color.White, 0.45f, true);
        palm.OutlineWidth = 2f;
        palm.OutlineColor = HudStyle.Ink;
        var finger = Ui.Panel(hand.Transform, "Finger", new Vector2(0.5f, 0.5f), new Vector2(-6f, 14f), new Vector2(12f, 30f), Color.White, 0.5f, false);
        finger.OutlineWidth = 2f;
        finger.OutlineColor = HudStyle.Ink;
        var thumb = Ui.Panel(hand.Transform, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(-20f, -8f), new Vector2(12f, 18f), Color.White, 0.5f, false);
        thumb.OutlineWidth = 2f;
        thumb.OutlineColor = HudStyle.Ink;
        return hand;
    }

    /// <summary>A trail of <paramref name="count"/> dots along a path, drawn up to a fraction of it.</summary>
    protected void BuildTrail(Transform root, int count, Color color, Func<float, Vector2> path)
    {
        for (var i = 0; i < count; i++)
        {
            var dot = Dot(root, "Trail", path((i + 0.5f) / count), 12f, color);
            dot.SceneObject.SetActive(false);
            _trail.Add(dot);
        }
    }

    protected void ShowTrail(float upTo, float from = 0f)
    {
        for (var i = 0; i < _trail.Count; i++)
        {
            var at = (i + 0.5f) / _trail.Count;
            _trail[i].SceneObject.SetActive(at <= upTo && at >= from);
        }
    }

    protected static float Smooth(float t) => t * t * (3f - (2f * t));
}
