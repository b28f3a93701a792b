using System.Numerics;

namespace PadHop.Engine;

/// <summary>What a camera does to the game view before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the view with the background colour (the skybox of a 2D game).</summary>
    Skybox,
    /// <summary>Fills the view with the background colour.</summary>
    SolidColor,
    /// <summary>Keeps what earlier cameras drew.</summary>
    Depth,
    /// <summary>Keeps what earlier cameras drew.</summary>
    Nothing,
}

/// <summary>
/// An orthographic 2D camera. It looks down the z axis from its transform's position; the view is
/// 2 × <see cref="orthographicSize"/> world units high and <see cref="aspect"/> times that wide, and
/// the camera's rotation turns the view. Live cameras draw in order of <see cref="depth"/> (lowest
/// first); each clears the game view first unless its clear flags say otherwise.
/// Screen points are in game-view pixels (origin bottom-left, y up); viewport points in 0..1.
/// </summary>
public sealed class Camera : Behaviour
{
    private float? _aspect;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Always true: the game's cameras are orthographic.</summary>
    public bool orthographic { get; set; } = true;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Draw order among cameras: lower depth draws first.</summary>
    public float depth { get; set; }

    /// <summary>Width ÷ height of the view: the game view's unless set.</summary>
    public float aspect
    {
        get => _aspect ?? Runtime.Current.View.Aspect;
        set => _aspect = value > 0 ? value : null;
    }

    /// <summary>Goes back to following the game view's aspect.</summary>
    public void ResetAspect() => _aspect = null;

    public int pixelWidth => Runtime.Current.View.PixelWidth;
    public int pixelHeight => Runtime.Current.View.PixelHeight;

    /// <summary>The scene's main camera: the first live camera tagged "MainCamera", else the first live
    /// camera; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var list = Runtime.Current.View.Cameras;
            for (int i = 0; i < list.Count; i++) if (list[i].CompareTag("MainCamera")) return list[i];
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>Every live camera, in the order they became live.</summary>
    public static IReadOnlyList<Camera> allCameras => Runtime.Current.View.Cameras;

    internal override void OnActiveChanged(bool active)
    {
        var list = Runtime.Current.View.Cameras;
        if (active) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
    }

    internal override void OnTornDown()
    {
        if (Runtime.HasCurrent) Runtime.Current.View.Cameras.Remove(this);
    }

    /// <summary>Viewport point (0..1, z = distance in front of the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float h = orthographicSize * 2f, w = h * aspect;
        var local = new Vector2((viewport.X - 0.5f) * w, (viewport.Y - 0.5f) * h);
        var t = transform;
        var world = RotateDeg(local, t.rotation) + new Vector2(t.position.X, t.position.Y);
        return new Vector3(world, t.position.Z + viewport.Z);
    }

    /// <summary>World point to viewport (0..1 across the view; z = distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        float h = orthographicSize * 2f, w = h * aspect;
        var t = transform;
        var p = t.position;
        var local = RotateDeg(new Vector2(world.X - p.X, world.Y - p.Y), -t.rotation);
        return new Vector3(local.X / w + 0.5f, local.Y / h + 0.5f, world.Z - p.Z);
    }

    /// <summary>Screen pixel (game view, y up) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>World to screen pixel (game view, y up).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Screen pixel to viewport (0..1).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    private static Vector2 RotateDeg(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
