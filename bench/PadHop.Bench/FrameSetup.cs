using PadHop.Engine;

namespace PadHop.Bench;

internal static class FrameSetup
{
    /// <summary>Adds endless tweens to the frame benchmark's scene (none until tweens exist).</summary>
    public static void AddTweens(Runtime rt, int count) { _ = rt; _ = count; }
}
