using PadHop.Engine;

/// <summary>Checks on the static references that managers keep to themselves.</summary>
public static class RuntimeObjects
{
    /// <summary>
    /// True when <paramref name="b"/> is a live object of the current runtime: not destroyed, not
    /// about to be, and in one of its loaded scenes. A reference left over from an earlier runtime in
    /// the same process (tools and tests run several) counts as none.
    /// </summary>
    public static bool IsLive(Behaviour? b)
    {
        if (b == null || !EngineObject.IsAlive(b) || b.IsDestroyPending) return false;
        var scene = b.gameObject.Scene;
        var scenes = Runtime.Current.Scenes;
        return scene != null && scene.isLoaded && (scene == scenes.Persistent || scene == scenes.Active);
    }
}
