using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Guide;

/// <summary>"video/g1": a hand drags the character out of its land, round a loop and home; the loop fills.</summary>
public sealed class LoopClip : TutorialClip
{
    public const string ClipName = "video/g1";

    private static readonly Vector2 s_land = new(-90f, 0f);
    private UiImage? _capture;
    private UiImage? _head;
    private UiRect? _hand;

    public override string Name => ClipName;

    public override float Length => 3.2f;

    // from inside the land, under and round to the right, over the top and back into the land
    private static Vector2 Path(float f)
    {
        var angle = (200f + (320f * f)) * MathF.PI / 180f;
        return new Vector2(10f + (110f * MathF.Cos(angle)), 10f + (62f * MathF.Sin(angle)));
    }

    public override void Pose(float time)
    {
        var walk = Math.Clamp(time / 2.2f, 0f, 1f);
        var fill = Math.Clamp((time - 2.2f) / 0.5f, 0f, 1f);
        ShowTrail(fill > 0f ? -1f : walk);
        var at = Path(Smooth(walk));
        Place(_head!, at);
        Place(_hand!, at + new Vector2(24f, -26f));
        _capture!.Color = PlayerLand with { A = fill };
        _capture.Transform.LocalScale = new Vector3(0.6f + (0.4f * Smooth(fill)), 0.6f + (0.4f * Smooth(fill)), 1f);
    }

    protected override void BuildPieces(Transform root)
    {
        _capture = Ui.Panel(root, "Captured", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(236f, 140f), PlayerLand, 0.35f, false);
        Ui.Panel(root, "Land", new Vector2(0.5f, 0.5f), s_land, new Vector2(90f, 90f), PlayerLand, 0.25f, false);
        BuildTrail(root, 26, Player, static f => Path(f));
        _head = Dot(root, "Head", s_land, 22f, Player);
        _head.OutlineWidth = 3f;
        _head.OutlineColor = Color.White;
        _hand = Hand(root);
    }
}
