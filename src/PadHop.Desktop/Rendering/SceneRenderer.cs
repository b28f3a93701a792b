/*
 * Projects the scene into the window by giving each camera one world-to-window matrix and pushing
 * sprites, lines, particles and canvas batches through it as textured quads. Render is the way in:
 * it gathers the scene graph, stores the viewport, pixel scale, physics world and frame number in
 * fields, and calls the drawing methods, which read those fields rather than take them as
 * arguments. Load has to run before particles are drawn, because they use its disc texture. The
 * scratch arrays and the sprite mesh are shared between draws, so drawing belongs on one thread.
 * Dispose needs the window still open, as it frees textures on the graphics card.
 */
using System.Numerics;
using PadHop.Engine;
using Raylib_cs;
using ECamera = PadHop.Engine.Camera;
using RlTexture = Raylib_cs.Texture2D;
using PadHop.Desktop.Labels;

namespace PadHop.Desktop.Rendering;

/// <summary>
/// Draws a runtime's frame with raylib, from one walk of the scene graph (<see cref="RenderList"/>):
/// black letterbox bars; each live camera in depth order, clearing the game view to its background
/// colour and drawing the world renderers and its camera / world canvases back to front; then the
/// overlay canvases in their order. Textures are uploaded on first use and released when no longer
/// used (<see cref="TextureCache{THandle}"/>); text lines keep their encoded bytes between frames
/// (<see cref="LabelCache"/>). Use between BeginDrawing and EndDrawing, after the window is open.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly RenderList _list = new();
    /// <summary>
    /// Scratch for the depth sort; only the first n entries count, and Render clears them after use
    /// so that the array keeps no camera alive.
    /// </summary>
    private ECamera[] _cameras = new ECamera[4];
    private RlTexture _disc;
    private readonly TextureCache<RlTexture> _textures = new(new RaylibTextures());
    private readonly LabelCache _labels = new();
    private readonly FontLibrary _fonts;
    private readonly SpriteMesh _mesh = new();
    /// <summary>
    /// Stamps each texture when it is drawn; the sweeps compare their frame with that stamp to find
    /// idle ones.
    /// </summary>
    private long _frame;
    private ViewportRect _vp;
    private float _pixelScale = 1f;
    private PhysicsWorld2D? _physics;

    public SceneRenderer(FontLibrary fonts) { _fonts = fonts; }

    /// <summary>Creates the GPU resources the renderer needs (call after InitWindow).</summary>
    public void Load()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.55f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _disc = Raylib.LoadTextureFromImage(img);
        // The pixels are on the graphics card by now, so the copy in main memory can go.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    public RenderList List => _list;
    public TextureCache<RlTexture> Textures => _textures;
    public LabelCache Labels => _labels;

    /// <summary>Draws the frame of <paramref name="rt"/>.</summary>
    public void Render(Runtime rt)
    {
        var view = rt.View;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Flipped sprites and negative scales mirror a quad and reverse its winding; with culling
        // on, those quads would vanish.
        Rlgl.DisableBackfaceCulling();
        _list.Gather(rt);
        var vp = view.Viewport;
        _vp = vp;
        _pixelScale = view.PixelScale;
        _physics = rt.Physics;
        _frame++;
        // Sweeping every 60th frame keeps the cost low and makes release slightly late: with 1800
        // idle frames, a texture last drawn in frame 100 goes in frame 1920.
        if (_frame % 60 == 0) { _textures.Sweep(_frame); _labels.Sweep(_frame); }
        SetClip(-1, force: true);
        int n = SortCameras(view);
        var world = _list.World;
        for (int c = 0; c < n; c++)
        {
            var cam = _cameras[c];
            // Other clear flags leave the picture of lower-depth cameras in place, so this camera
            // draws over it. Alpha is forced to 1 so that the clear covers that picture instead of
            // blending with it.
            if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
                Raylib.DrawRectangleRec(new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Draw.ToRaylib(cam.backgroundColor.WithAlpha(1f)));
            var m = WorldToWindow(cam, vp);
            // Window units per world unit, used for line widths and particle sizes: a 720 high
            // view with orthographicSize 5 gives 72.
            float k = vp.Height / (2f * MathF.Max(cam.orthographicSize, 1e-4f));
            for (int i = 0; i < world.Length; i++)
            {
                var item = world[i];
                // Renderers and world-space canvases are drawn again for each camera; a canvas in
                // another mode is drawn only by its own effective camera.
                if (item.Item is Renderer r) DrawRenderer(r, m, k);
                else if (item.Item is Canvas canvas && (canvas.renderMode == RenderMode.WorldSpace || canvas.EffectiveCamera == cam))
                    DrawBatch(_list.Batches[item.Batch], m, k);
            }
        }
        Array.Clear(_cameras, 0, n);
        DrawOverlays(rt, view);
        // Raylib queues quads, so the queue is flushed while the scissor still applies to them.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    /// <summary>Overlay canvases in the UI's draw order (screen pixels, y up, to window units).</summary>
    private void DrawOverlays(Runtime rt, GameView view)
    {
        var vp = _vp;
        float sx = vp.Width / view.PixelWidth, sy = vp.Height / view.PixelHeight;
        // Flips y about the bottom edge of the viewport: screen (0, 0) lands on its lower left
        // corner, and y = PixelHeight on its top edge.
        var m = new Matrix3x2(sx, 0, 0, -sy, vp.X, vp.Y + vp.Height);
        var order = rt.Ui.CanvasesInDrawOrder;
        var batches = _list.Batches;
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (!canvas.IsOverlay) continue;
            for (int b = 0; b < batches.Length; b++)
                if (ReferenceEquals(batches[b].Canvas, canvas)) { DrawBatch(batches[b], m, sy); break; }
        }
    }

    private int SortCameras(GameView view)
    {
        var live = view.Cameras;
        if (_cameras.Length < live.Count) _cameras = new ECamera[live.Count * 2];
        int n = 0;
        for (int i = 0; i < live.Count; i++) _cameras[n++] = live[i];
        // Insertion sort by depth: stable, and there are only a few cameras.
        for (int i = 1; i < n; i++)
        {
            var x = _cameras[i];
            int j = i - 1;
            // The strict comparison keeps cameras of equal depth in the view's order; with >= they
            // would swap.
            while (j >= 0 && _cameras[j].depth > x.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = x;
        }
        return n;
    }

    /// <summary>World (y up) to window units (y down) for a camera drawing into <paramref name="vp"/>.</summary>
    internal static Matrix3x2 WorldToWindow(ECamera cam, ViewportRect vp)
    {
        float size = MathF.Max(cam.orthographicSize, 1e-4f);
        // When the aspect matches the viewport both scales agree: 1280x720, size 5 and aspect 16/9
        // give 72 each. Otherwise the picture is stretched to fill the viewport.
        float ky = vp.Height / (2f * size), kx = vp.Width / (2f * size * cam.aspect);
        var t = cam.transform;
        var p = t.position;
        // Row-vector order, so the steps apply left to right: camera to the origin, undo its
        // rotation, scale with y flipped, then move to the viewport's centre. Reordering them
        // would make the view rotate or scale about the wrong point.
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
             * Matrix3x2.CreateRotation(-t.rotation * Mathf.Deg2Rad)
             * Matrix3x2.CreateScale(kx, -ky)
             * Matrix3x2.CreateTranslation(vp.X + vp.Width * 0.5f, vp.Y + vp.Height * 0.5f);
    }

    private void DrawRenderer(Renderer r, in Matrix3x2 m, float k)
    {
        switch (r)
        {
            case SpriteRenderer sprite: DrawSprite(sprite, m); break;
            case LineRenderer line: DrawLine(line, m, k); break;
            case ParticleSystem ps: DrawParticles(ps, m, k); break;
        }
    }

    private void DrawSprite(SpriteRenderer sr, in Matrix3x2 worldToWindow)
    {
        var sp = sr.sprite;
        var tint = sr.color;
        if (sp == null || tint.a <= 0) return;
        // Bodies with interpolation draw between their last two physics steps.
        var full = (_physics?.GetDrawMatrix(sr.transform) ?? sr.transform.localToWorldMatrix) * worldToWindow;
        // Multiplying on the left applies the flip in local space, before the transform. Build
        // puts the pivot at the origin, so the sprite mirrors about its pivot.
        if (sr.flipX || sr.flipY) full = Matrix3x2.CreateScale(sr.flipX ? -1 : 1, sr.flipY ? -1 : 1) * full;
        _mesh.Build(sp, sr.drawMode, sr.size, 1f / sp.pixelsPerUnit, sp.pivot);
        DrawMesh(_mesh, sp.texture, full, Draw.ToRaylib(tint), skipMiddle: false);
    }

    /// <summary>Draws a laid-out sprite through <paramref name="m"/> (local units to window units);
    /// skipped when it lies wholly outside the game view.</summary>
    internal void DrawMesh(SpriteMesh mesh, PadHop.Engine.Texture2D texture, in Matrix3x2 m, Raylib_cs.Color c, bool skipMiddle)
    {
        var cols = mesh.Columns;
        var rows = mesh.Rows;
        // A sliced or tiled sprite of zero size yields no spans, and the corner lookups below need
        // at least one.
        if (cols.Length == 0 || rows.Length == 0) return;
        // Spans run in ascending order, so the first and last ones bound the whole mesh. Testing
        // before the texture lookup means an off-screen sprite neither uploads its texture nor
        // marks it as used.
        if (Outside(m, cols[0].P0, rows[0].P0, cols[^1].P1, rows[^1].P1)) return;
        uint id = _textures.Get(texture, _frame).Id;
        for (int j = 0; j < rows.Length; j++)
        {
            var row = rows[j];
            bool middleRow = j >= mesh.MiddleRowStart && j < mesh.MiddleRowEnd;
            for (int i = 0; i < cols.Length; i++)
            {
                // For a full nine-slice the middle ranges are [1, 2) on both axes, so just the
                // centre cell is dropped and eight quads remain.
                if (skipMiddle && middleRow && i >= mesh.MiddleColumnStart && i < mesh.MiddleColumnEnd) continue;
                var col = cols[i];
                Draw.Quad(id,
                    Vector2.Transform(new Vector2(col.P0, row.P1), m), Vector2.Transform(new Vector2(col.P0, row.P0), m),
                    Vector2.Transform(new Vector2(col.P1, row.P0), m), Vector2.Transform(new Vector2(col.P1, row.P1), m),
                    new(col.T0, row.T1), new(col.T0, row.T0), new(col.T1, row.T0), new(col.T1, row.T1), c);
            }
        }
    }

    /// <summary>
    /// Tests the bounding box of the four transformed corners, so a rotated sprite near a corner of
    /// the view may still be drawn though none of it shows.
    /// </summary>
    private bool Outside(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x1, y1), m);
        var d = Vector2.Transform(new Vector2(x0, y1), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < _vp.X || max.Y < _vp.Y || min.X > _vp.X + _vp.Width || min.Y > _vp.Y + _vp.Height;
    }

    private Vector2[] _linePoints = new Vector2[64];
    private float[] _lineAlong = new float[64];

    /// <summary>Draws a line as one band of quads with mitred joins (bevelled past twice the width).</summary>
    private void DrawLine(LineRenderer line, in Matrix3x2 m, float k)
    {
        int n = line.positionCount;
        if (n < 2) return;
        // One spare slot holds the copy of the first point that closes a loop.
        if (_linePoints.Length < n + 1) { _linePoints = new Vector2[n * 2]; _lineAlong = new float[n * 2]; }
        var pts = _linePoints;
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            pts[i] = Vector2.Transform(line.GetWorldPoint(i), m);
            if (i > 0) total += Vector2.Distance(pts[i - 1], pts[i]);
            _lineAlong[i] = total;
        }
        bool loop = line.loop && n > 2;
        if (loop) { pts[n] = pts[0]; total += Vector2.Distance(pts[n - 1], pts[0]); _lineAlong[n] = total; }
        // Coincident points have no direction, and the division by total below would fail to give
        // a usable fraction.
        if (total <= 1e-6f) return;
        int last = loop ? n : n - 1;
        float wm = line.widthMultiplier * k * 0.5f;
        Vector2 prevL = default, prevR = default;
        Raylib_cs.Color prevC = default;
        for (int i = 0; i <= last; i++)
        {
            // Width and colour follow the distance travelled, not the point index, so unevenly
            // spaced points still give an even gradient.
            float t = _lineAlong[i] / total;
            float half = Mathf.LerpUnclamped(line.startWidth, line.endWidth, t) * wm;
            var off = JoinOffset(pts, i, last, loop) * half;
            var l = pts[i] + off;
            var r = pts[i] - off;
            var c = Draw.ToRaylib(PadHop.Engine.Color.LerpUnclamped(line.startColor, line.endColor, t));
            // Each quad starts on the edge where the previous one ended, which leaves no gaps at
            // joins; point 0 only supplies that first edge.
            if (i > 0) Draw.Quad(prevL, prevR, r, l, prevC, prevC, c, c);
            prevL = l; prevR = r; prevC = c;
        }
    }

    /// <summary>The unit-width offset from point <paramref name="i"/> to the band's left edge.</summary>
    private static Vector2 JoinOffset(Vector2[] pts, int i, int last, bool loop)
    {
        Vector2 dIn = default, dOut = default;
        bool hasIn = i > 0 || loop, hasOut = i < last || loop;
        // In a loop pts[last] repeats pts[0], so the neighbours across the seam are pts[last - 1]
        // and pts[1]; using the copy itself would give a zero direction.
        if (hasIn) dIn = Dir(i > 0 ? pts[i - 1] : pts[last - 1], pts[i]);
        if (hasOut) dOut = Dir(pts[i], i < last ? pts[i + 1] : pts[1]);
        if (!hasIn || dIn == Vector2.Zero) return Perp(dOut);
        if (!hasOut || dOut == Vector2.Zero) return Perp(dIn);
        var nIn = Perp(dIn);
        var miter = Perp(dIn + dOut);
        // The line doubles straight back, so the two directions cancel and no mitre exists.
        if (miter == Vector2.Zero) return nIn;
        miter = Vector2.Normalize(miter);
        float cos = Vector2.Dot(miter, nIn);
        // The cosine is that of half the turn, and dividing by it keeps the band's width constant:
        // a 90 degree turn gives 0.707 and a length of 1.414. Turns beyond 120 degrees fall below
        // 0.5 and use the incoming normal, which stops long spikes.
        return cos < 0.5f ? nIn : miter / cos;
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        // Returns exact zero for nearly coincident points, which JoinOffset tests for to fall back
        // on the other segment.
        return len < 1e-6f ? Vector2.Zero : d / len;
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);

    private void DrawParticles(ParticleSystem ps, in Matrix3x2 m, float k)
    {
        var parts = ps.Particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var c = Draw.ToRaylib(ps.ColorOf(p));
            if (c.A == 0) continue;
            float h = ps.SizeOf(p) * k * 0.5f;
            var at = Vector2.Transform(p.position, m);
            // The corners are offset in window units after the transform, so particles stay
            // upright squares when the camera rotates.
            Draw.Quad(_disc.Id, at + new Vector2(-h, -h), at + new Vector2(-h, h), at + new Vector2(h, h), at + new Vector2(h, -h),
                new(0, 0), new(0, 1), new(1, 1), new(1, 0), c);
        }
    }

    public void Dispose()
    {
        _textures.Clear();
        // An Id of 0 means Load has not run or the disc is already released; resetting the field
        // makes a second Dispose harmless.
        if (_disc.Id != 0) Raylib.UnloadTexture(_disc);
        _disc = default;
    }
}
