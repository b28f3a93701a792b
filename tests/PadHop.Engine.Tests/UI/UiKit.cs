/*
 * Builds the camera, canvases and images the UI tests share, and turns objects into screen points
 * to click. Everything acts on the current runtime, so a TestRuntime has to exist before the first
 * call. Image builds on Rect, and Click on ScreenOf, which finds the pixel through the camera of
 * the outermost canvas. PointerProbe is attached to an object to log what it hears.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.UI;

/// <summary>Builds small UI trees and pokes them with the pointer, as the host would.</summary>
internal static class UiKit
{
    /// <summary>Sets the game view to <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static void Screen(int w, int h)
    {
        Runtime.Current.View.SetWindow(w, h);
        Runtime.Current.View.LockAspect();
    }

    public static Camera Camera(float orthographicSize = 11.04f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        return cam;
    }

    /// <summary>A 1080 × 1920 reference canvas in camera space (match 0.5) or, without a camera, an overlay.</summary>
    public static Canvas Canvas(Camera? cam = null, float match = 0.5f)
    {
        var go = GameObject.Create<RectTransform>("Canvas", null);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        var canvas = go.AddComponent<Canvas>();
        // Without a camera the render mode is left as the component starts out.
        if (cam != null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = cam;
        }
        return canvas;
    }

    /// <summary>
    /// The anchors are left as created, so pos counts from the default anchor point in the parent
    /// and not from a corner of the screen.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Takes part in raycasts unless told otherwise, so an image added on top blocks those beneath
    /// it.
    /// </summary>
    public static Image Image(Transform parent, string name, Vector2 pos, Vector2 size, bool raycast = true)
    {
        var img = Rect(parent, name, pos, size).gameObject.AddComponent<Image>();
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>The screen point (pixels, y up) over the centre of <paramref name="rt"/>.</summary>
    public static Vector2 ScreenOf(RectTransform rt)
    {
        // Uses the centre of the rect rather than the transform's own position, so the result
        // holds for any pivot.
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        return ScreenOfWorld(rt, world);
    }

    public static Vector2 ScreenOfWorld(Transform t, Vector3 world)
    {
        Canvas? root = null;
        // Climbs to the top and overwrites root at each canvas met, so the outermost wins; an
        // ancestor without one keeps the value found so far.
        for (var x = t; x != null; x = x.parent) root = x.gameObject.GetComponent<Canvas>() ?? root;
        var cam = root?.EffectiveCamera;
        // With no canvas, or none that uses a camera, world units are taken as screen pixels.
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Down and up are queued together and handled in order within the single frame.
    /// </summary>
    public static void Click(TestRuntime t, Vector2 screen)
    {
        t.Rt.Ui.PushPointerDown(screen);
        t.Rt.Ui.PushPointerUp(screen);
        t.Frames(1);
    }

    /// <summary>
    /// Aims at the centre, but whatever lies on top there receives the click.
    /// </summary>
    public static void Click(TestRuntime t, RectTransform rt) => Click(t, ScreenOf(rt));
}

/// <summary>A behaviour that records the pointer events it receives.</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}
