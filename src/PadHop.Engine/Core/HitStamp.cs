namespace PadHop.Engine;

/// <summary>
/// A counter bumped by every change that can change what a pointer standing still would hit: a rect
/// transform moved or laid out, an object (de)activated, a component (de)activated, children reordered,
/// a raycast flag of a graphic or canvas group set, a canvas added, removed or re-sorted. The UI uses
/// it to refresh the mouse's hover only when the UI under a still mouse may have changed.
/// </summary>
internal static class HitStamp
{
    public static long Value;

    public static void Bump() => Value++;
}
