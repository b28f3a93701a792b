using System.Numerics;
using PadHop.Engine;

namespace PadHop.Bench;

internal static class FrameSetup
{
    /// <summary>Holds the values of the getter/setter tweens.</summary>
    private sealed class Values { public float V; public Color C = Color.white; }

    /// <summary>Adds <paramref name="count"/> endless tweens of every common kind (position, rotation,
    /// punch, float, colour; all eases), each on an object of its own.</summary>
    public static void AddTweens(Runtime rt, int count)
    {
        rt.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            var tr = new GameObject("tween" + i).transform;
            var ease = (Ease)(i % 10);
            var v = new Values();
            switch (i % 5)
            {
                case 0: tr.TweenPosition(new Vector3(1f, 2f, 0f), 0.8f).SetEase(ease).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tr.TweenRotation(90f, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
                case 2: tr.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.6f).SetLoops(-1); break;
                case 3: Tween.To(() => v.V, x => v.V = x, 1f, 0.7f).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetTarget(tr); break;
                default: Tween.To(() => v.C, c => v.C = c, Color.red, 1.1f).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            }
        }
    }
}
