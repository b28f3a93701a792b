using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// The shared animation assets scenes reference by name. Built in:
/// "PopIn" (scale from 0 with a little overshoot, fading in), "PopOut", "FadeIn", "FadeOut",
/// "SlideInFromLeft" / "Right" / "Top" / "Bottom", "SlideOutToLeft" / "Right" / "Top" / "Bottom",
/// "ButtonPunch" (a short scale punch) and "ButtonState" (a slight shrink).
/// Scenes may add their own with <see cref="Register"/>. Assets are shared: components play copies.
/// </summary>
public static class UIAnimationCatalog
{
    private static readonly Dictionary<string, UIAnimationData> Assets = new(StringComparer.Ordinal);

    static UIAnimationCatalog()
    {
        Add("PopIn", AnimationType.Show, a =>
        {
            a.scale = new ScalePart { enabled = true, duration = 0.35f, ease = Ease.OutBack, from = Vector3.Zero };
            a.fade = new FadePart { enabled = true, duration = 0.2f, ease = Ease.OutQuad, from = 0f };
        });
        Add("PopOut", AnimationType.Hide, a =>
        {
            a.scale = new ScalePart { enabled = true, duration = 0.25f, ease = Ease.InBack, to = Vector3.Zero };
            a.fade = new FadePart { enabled = true, startDelay = 0.1f, duration = 0.15f, ease = Ease.Linear, to = 0f };
        });
        Add("FadeIn", AnimationType.Show, a => a.fade = new FadePart { enabled = true, duration = 0.3f, ease = Ease.OutQuad, from = 0f });
        Add("FadeOut", AnimationType.Hide, a => a.fade = new FadePart { enabled = true, duration = 0.3f, ease = Ease.OutQuad, to = 0f });
        foreach (var side in new[] { MoveDirection.Left, MoveDirection.Right, MoveDirection.Top, MoveDirection.Bottom })
        {
            Add("SlideInFrom" + side, AnimationType.Show, a => a.move = new MovePart { enabled = true, duration = 0.4f, ease = Ease.OutQuart, direction = side });
            Add("SlideOutTo" + side, AnimationType.Hide, a => a.move = new MovePart { enabled = true, duration = 0.3f, ease = Ease.InBack, direction = side });
        }
        Add("ButtonPunch", AnimationType.Punch, a =>
            a.scale = new ScalePart { enabled = true, duration = 0.25f, ease = Ease.OutQuad, by = new Vector3(0.12f, 0.12f, 0f), vibrato = 8, elasticity = 0.6f });
        Add("ButtonState", AnimationType.State, a =>
            a.scale = new ScalePart { enabled = true, duration = 0.1f, ease = Ease.OutQuad, by = new Vector3(-0.08f, -0.08f, 0f) });
    }

    private static void Add(string name, AnimationType type, Action<UIAnimation> fill)
    {
        var a = new UIAnimation(type);
        fill(a);
        Assets[name] = new UIAnimationData(name, a);
    }

    /// <summary>The asset called <paramref name="name"/>; throws with the name when there is none.</summary>
    public static UIAnimationData Get(string name)
    {
        lock (Assets)
            return Assets.TryGetValue(name, out var d) ? d : throw new KeyNotFoundException($"No UI animation named '{name}'");
    }

    public static bool TryGet(string name, out UIAnimationData data)
    {
        lock (Assets) return Assets.TryGetValue(name, out data!);
    }

    /// <summary>Adds or replaces an asset.</summary>
    public static void Register(UIAnimationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (Assets) Assets[data.name] = data;
    }

    public static IReadOnlyCollection<string> Names { get { lock (Assets) return Assets.Keys.ToArray(); } }
}
