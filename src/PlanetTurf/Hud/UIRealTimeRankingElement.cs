using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Hud;

/// <summary>One ranking row: a pill in the player's colours whose content slides left the closer it is to the leader.</summary>
public sealed class UIRealTimeRankingElement : Component
{
    public UiRect? contentTransform;
    public UiLabel? scoreText;
    public UiImage? shadowImage;
    public UiImage? lightImage;

    /// <summary>0..1, scales the row's horizontal shift.</summary>
    public float gameRatio = 1f;

    public string Text => scoreText?.Text ?? "";

    public float AnchoredX => contentTransform?.AnchoredPosition.X ?? 0f;

    public bool Shown => SceneObject.ActiveSelf;

    public void SetColor(Color textColor, Color shadowColor, Color lightColor)
    {
        // white or dark ink, whichever reads on the pill: a pale skin (yellow, mint) washed white text out
        _ = textColor;
        if (scoreText is not null)
        {
            var ink = HudStyle.ReadableOn(lightColor);
            scoreText.Color = ink;
            scoreText.OutlineColor = ink == Color.White ? shadowColor with { A = 0.8f } : Color.White with { A = 0.35f };
        }

        if (shadowImage is not null)
        {
            shadowImage.Color = shadowColor;
        }

        if (lightImage is not null)
        {
            lightImage.Color = lightColor;
        }
    }

    public void SetText(string str)
    {
        if (scoreText is not null)
        {
            scoreText.Text = str;
        }
    }

    public void SetOffset(float offsetPercent)
    {
        if (contentTransform is null)
        {
            return;
        }

        var x = Lerp(Lerp(-10f, -30f, gameRatio), Lerp(-10f, -60f, gameRatio), offsetPercent);
        contentTransform.AnchoredPosition = new Vector2(x, 0f);
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A row at the right edge: the pill reaches 70 units past the edge, so a shift of −60 shows it whole
    /// and the trailing rows tuck part of it away.
    /// </summary>
    public static UIRealTimeRankingElement Build(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var row = Ui.Rect(parent, name, HudStyle.TopRight, position, size);
        row.Pivot = new Vector2(1f, 1f);
        var element = row.SceneObject.AddComponent<UIRealTimeRankingElement>();
        var content = Ui.Rect(row.Transform, "Content", HudStyle.Right, Vector2.Zero, size);
        content.Pivot = new Vector2(1f, 0.5f);
        content.AnchorMin = content.AnchorMax = new Vector2(1f, 0.5f);
        var shadow = Ui.Panel(content.Transform, "Shadow", HudStyle.Centre, new Vector2(0f, -4f), size, Color.Black, 0.5f, false);
        var light = Ui.Panel(content.Transform, "Light", HudStyle.Centre, Vector2.Zero, size, Color.White, 0.5f, false);
        var text = HudStyle.Text(light.Transform, "Score", "", HudStyle.Left, Vector2.Zero, size, size.Y * 0.6f, Color.White, TextAlign.Left, true);
        HudStyle.RectOf(text).Stretch(16f, 2f, 80f, 2f);
        element.contentTransform = content;
        element.scoreText = text;
        element.shadowImage = shadow;
        element.lightImage = light;
        return element;
    }
}
