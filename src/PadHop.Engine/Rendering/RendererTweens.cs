namespace PadHop.Engine;

/// <summary>
/// Tweens of world renderers, on the tween runner: the colour or only the alpha of a sprite renderer.
/// Each targets its renderer, so <c>Tween.Kill(renderer)</c> stops them and they end silently when the
/// renderer is destroyed.
/// </summary>
public static class RendererTweens
{
    /// <summary>Tweens the renderer's tint (all four channels).</summary>
    public static Tween TweenColor(this SpriteRenderer renderer, Color end, float duration) =>
        Tween.To(() => renderer.color, v => renderer.color = v, end, duration).SetTarget(renderer);

    /// <summary>Tweens only the renderer's alpha (another tween may move the other channels meanwhile).</summary>
    public static Tween TweenFade(this SpriteRenderer renderer, float endAlpha, float duration) =>
        Tween.ToAlpha(() => renderer.color, v => renderer.color = v, endAlpha, duration).SetTarget(renderer);
}
