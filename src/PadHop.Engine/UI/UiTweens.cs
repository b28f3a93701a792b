using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Tweens of UI values, on the tween runner: the anchored position of a rect transform, the alpha of a
/// canvas group, the colour or alpha of a graphic. Each targets its component (so <c>Tween.Kill</c> of
/// it stops them and they end silently when it is destroyed); a rect's anchored-position tweens share
/// the rect as target with its transform tweens.
/// </summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static Tween TweenAnchorPosX(this RectTransform rt, float endX, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), endX, duration).SetTarget(rt);

    public static Tween TweenAnchorPosY(this RectTransform rt, float endY, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), endY, duration).SetTarget(rt);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, end, duration).SetTarget(group);

    /// <summary>Tweens the graphic's colour (all four channels).</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.color, v => g.color = v, end, duration).SetTarget(g);

    /// <summary>Tweens only the graphic's alpha.</summary>
    public static Tween TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tween.ToAlpha(() => g.color, v => g.color = v, endAlpha, duration).SetTarget(g);

    /// <summary>Tweens an image's fill amount.</summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);
}
