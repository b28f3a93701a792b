using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests.screens;

/// <summary>
/// Drives the screens as a player does: finds a button by its object name among the active objects
/// of the loaded scenes and clicks it through the UI event system — pointer down and up at the
/// centre of its rectangle on screen, routed in the next frame. A click on a spot where something
/// else lies on top is refused with the name of what covers it, so a test never clicks through a
/// blocker by accident.
/// </summary>
public static class UiDriver
{
    /// <summary>The active object called <paramref name="name"/>; fails listing the active names that were there.</summary>
    public static GameObject Find(Runtime rt, string name)
    {
        var found = TryFind(rt, name);
        if (found != null) return found;
        var names = rt.Scenes.AllObjects().Where(g => g.activeInHierarchy).Select(g => g.name).Distinct();
        throw new InvalidOperationException($"No active object '{name}' in scene '{rt.Scenes.Active.name}'; active: {string.Join(", ", names)}");
    }

    /// <summary>The active object called <paramref name="name"/>, or null.</summary>
    public static GameObject? TryFind(Runtime rt, string name)
    {
        foreach (var g in rt.Scenes.AllObjects())
            if (g.activeInHierarchy && g.name == name) return g;
        return null;
    }

    /// <summary>True when an active object called <paramref name="name"/> exists.</summary>
    public static bool IsShown(Runtime rt, string name) => TryFind(rt, name) != null;

    /// <summary>The centre of the object's rectangle in screen pixels.</summary>
    public static Vector2 ScreenPoint(GameObject go)
    {
        var rt = go.transform as RectTransform ?? throw new InvalidOperationException($"'{go.name}' is not a UI element");
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        Canvas? canvas = null;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is Canvas c) canvas = c;
        var cam = canvas?.EffectiveCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Clicks the active object called <paramref name="name"/> and runs the frame that routes the click.</summary>
    public static void Click(Runtime rt, string name) => Click(rt, Find(rt, name));

    /// <summary>Clicks <paramref name="target"/> at its centre and runs the frame that routes the click.</summary>
    public static void Click(Runtime rt, GameObject target)
    {
        var p = ScreenPoint(target);
        var hit = rt.Ui.Raycast(p);
        if (hit == null || !hit.transform.IsChildOf(target.transform))
            throw new InvalidOperationException($"'{target.name}' cannot be clicked: '{hit?.name ?? "nothing"}' is on top at {p}");
        rt.Ui.PushPointerDown(p);
        rt.Ui.PushPointerUp(p);
        rt.Step(1f / 60f);
    }
}
