/*
 * Derives the whole picture from the clip time alone, so looping or restarting needs no reset.
 * BuildPieces stores the moving pieces in fields that Pose uses without null checks, so Build must
 * come first. RivalPath places both the trail dots and the rival, which keeps them aligned;
 * PlayerPath drives the head and the hand beside it.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Guide;

/// <summary>"video/g2": a rival lays a trail across the view; the player runs into the trail and knocks the rival out.</summary>
public sealed class HitClip : TutorialClip
{
    public const string ClipName = "video/g2";

    private static readonly Vector2 s_rivalLand = new(140f, 50f);
    private static readonly Vector2 s_playerLand = new(-120f, -70f);
    private UiImage? _rival;
    private UiImage? _head;
    private UiRect? _hand;
    private UiLabel? _knockOut;

    public override string Name => ClipName;

    public override float Length => 3.4f;

    // the rival's trail: out of its land to the left along the middle
    private static Vector2 RivalPath(float f) => Vector2.Lerp(s_rivalLand + new Vector2(-40f, -30f), new Vector2(-170f, -20f), f);

    private static Vector2 PlayerPath(float f) => Vector2.Lerp(s_playerLand + new Vector2(40f, 20f), new Vector2(20f, 70f), f);

    public override void Pose(float time)
    {
        var rival = Math.Clamp(time / 1.6f, 0f, 1f);
        // The player sets off 0.6 s after the rival; run reaches 0.45 at 1.23 s, with the head
        // near (-37, 1), on the rival's line.
        var run = Math.Clamp((time - 0.6f) / 1.4f, 0f, 1f);
        // the player's path crosses the rival's trail a little past the middle of its run
        var hit = run >= 0.45f;
        // Swelling and fading wait until 2 s and end at 2.6 s; the last pose then holds until the
        // clip ends.
        var after = Math.Clamp((time - 2f) / 0.6f, 0f, 1f);
        // -1 lies below the first dot's fraction, so the whole trail vanishes at the hit.
        ShowTrail(hit ? -1f : rival);
        Place(_rival!, RivalPath(rival));
        _rival!.Transform.LocalScale = new Vector3(hit ? 1f + (0.8f * after) : 1f);
        _rival.Color = Rival with { A = hit ? 1f - after : 1f };
        // Past the hit the head advances at half rate: run 1 becomes 0.725, so it stops short of
        // the path's end.
        var at = PlayerPath(Smooth(Math.Min(run, 0.45f + ((run - 0.45f) * 0.5f))));
        Place(_head!, at);
        Place(_hand!, at + new Vector2(24f, -26f));
        _knockOut!.SceneObject.SetActive(hit);
        _knockOut.Transform.LocalScale = new Vector3(0.6f + (0.4f * Smooth(Math.Min(after * 2f, 1f))));
    }

    protected override void BuildPieces(Transform root)
    {
        Ui.Panel(root, "RivalLand", new Vector2(0.5f, 0.5f), s_rivalLand, new Vector2(90f, 80f), RivalLand, 0.25f, false);
        Ui.Panel(root, "Land", new Vector2(0.5f, 0.5f), s_playerLand, new Vector2(90f, 70f), PlayerLand, 0.25f, false);
        BuildTrail(root, 22, Rival, static f => RivalPath(f));
        _rival = Dot(root, "Rival", RivalPath(0f), 22f, Rival);
        _rival.OutlineWidth = 3f;
        _rival.OutlineColor = Color.White;
        _head = Dot(root, "Head", PlayerPath(0f), 22f, Player);
        _head.OutlineWidth = 3f;
        _head.OutlineColor = Color.White;
        _knockOut = HudStyle.Text(root, "KO", "KO!", new Vector2(0.5f, 0.5f), new Vector2(-20f, 40f), new Vector2(120f, 50f), 40f, HudStyle.Gold, TextAlign.Center, true);
        _hand = Hand(root);
    }
}
