/*
 * Draws the contents of one canvas from the list that RenderList gathered, which must be filled
 * first. DrawBatch walks the canvas's run of items, switches the scissor rectangle when the clip
 * index changes and sends each item to the method for its type. Those methods work out a colour
 * and a local-to-window matrix, skip what would be invisible, and emit quads, a sprite mesh or
 * text. The current clip index and canvas matrix are kept in fields that SetClip shares with
 * DrawBatch.
 */
using System.Numerics;
using PadHop.Desktop.Labels;
using PadHop.Engine;
using Raylib_cs;
using EColor = PadHop.Engine.Color;
using EImage = PadHop.Engine.Image;
using EText = PadHop.Engine.Text;

namespace PadHop.Desktop.Rendering;

/// <summary>The canvas half of the renderer: images (simple, sliced, tiled, filled), raw images,
/// text labels, renderers placed in canvases, and mask clipping through the scissor rectangle.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The starting value equals neither -1 nor any clip index, so the first SetClip call is sure
    /// to set the scissor.
    /// </summary>
    private int _clip = int.MinValue;
    private Matrix3x2 _clipMatrix;
    /// <summary>
    /// Scratch buffers reused by each radial fill; their contents only hold until the next one.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[7], _fanUv = new Vector2[7];
    /// <summary>
    /// Texture ids already switched to repeat wrapping, so that the switch is made once per id.
    /// </summary>
    private readonly HashSet<uint> _repeating = new();

    /// <summary>Draws one canvas's items in hierarchy order through <paramref name="m"/> (canvas space to window units).</summary>
    private void DrawBatch(in CanvasBatch batch, in Matrix3x2 m, float k)
    {
        var items = _list.UiItems.Slice(batch.Start, batch.Count);
        // Must be set before the loop, since SetClip uses it to bring clip rectangles into window
        // units.
        _clipMatrix = m;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Clip != _clip) SetClip(it.Clip, force: false);
            switch (it.Item)
            {
                case EImage img: DrawImage(img, it.Alpha, m); break;
                case EText text: DrawText(text, it.Alpha, m); break;
                case RawImage raw: DrawRawImage(raw, it.Alpha, m); break;
                case Renderer r: DrawRenderer(r, m, k); break;
            }
        }
        // Going back to -1 stops the last mask from cutting whatever is drawn next. It also makes
        // the next canvas apply its first clip afresh, through its own matrix.
        SetClip(-1, force: false);
    }

    /// <summary>Scissors to clip rectangle <paramref name="clip"/> (canvas space, through the current
    /// canvas matrix) inside the game view; -1 scissors to the game view alone.</summary>
    private void SetClip(int clip, bool force)
    {
        // Changing the scissor flushes raylib's batch, so an unchanged index is skipped. Pass
        // force when the view or matrix has changed under the same index.
        if (clip == _clip && !force) return;
        _clip = clip;
        float x0 = _vp.X, y0 = _vp.Y, x1 = _vp.X + _vp.Width, y1 = _vp.Y + _vp.Height;
        if (clip >= 0)
        {
            var r = _list.Clips[clip];
            var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), _clipMatrix);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), _clipMatrix);
            // A matrix that flips y swaps which corner is the smaller, so the corners are sorted
            // again before being intersected with the view.
            x0 = MathF.Max(x0, MathF.Min(a.X, b.X)); x1 = MathF.Min(x1, MathF.Max(a.X, b.X));
            y0 = MathF.Max(y0, MathF.Min(a.Y, b.Y)); y1 = MathF.Min(y1, MathF.Max(a.Y, b.Y));
        }
        // The edges are rounded first and the size taken from them, so neighbouring clips meet
        // without a gap: 10.4 to 20.6 becomes 10 to 21, width 11. An empty intersection would give
        // a negative size, which becomes 0.
        int ix = (int)MathF.Round(x0), iy = (int)MathF.Round(y0);
        Raylib.BeginScissorMode(ix, iy, Math.Max(0, (int)MathF.Round(x1) - ix), Math.Max(0, (int)MathF.Round(y1) - iy));
    }

    /// <summary>
    /// Multiplies the graphic's colour by its tint, then its alpha by the product of the canvas
    /// groups above. An alpha that rounds to byte 0 makes the callers skip the item.
    /// </summary>
    private static Raylib_cs.Color DrawColor(Graphic g, float alpha)
    {
        var c = g.color * g.tint;
        c.a *= alpha;
        return Draw.ToRaylib(c);
    }

    private void DrawImage(EImage img, float alpha, in Matrix3x2 canvas)
    {
        var col = DrawColor(img, alpha);
        if (col.A == 0) return;
        // Row vectors apply the left matrix first: local to canvas space, then canvas space to
        // window units.
        var m = img.transform.localToWorldMatrix * canvas;
        var sp = img.sprite;
        // Filled images leave before the null test below because DrawFilled handles a missing
        // sprite itself, through SpriteUv.
        if (img.type == EImage.Type.Filled) { DrawFilled(img, sp, m, col); return; }
        var r = img.GetDrawingRect();
        if (sp == null) { SolidRect(r, m, col); return; }
        // Canvas units per sprite pixel, which Layout needs for borders and tiles. A sprite at
        // twice the reference density gives 0.5, and a multiplier of 2 halves that to 0.25; a
        // multiplier of zero or less counts as 1, which avoids dividing by zero.
        float upp = EImage.ReferencePixelsPerUnit / sp.pixelsPerUnit / (img.pixelsPerUnitMultiplier > 0 ? img.pixelsPerUnitMultiplier : 1f);
        var mode = img.type switch
        {
            EImage.Type.Sliced => SpriteDrawMode.Sliced,
            EImage.Type.Tiled => SpriteDrawMode.Tiled,
            _ => SpriteDrawMode.Simple,
        };
        _mesh.Layout(sp, r, mode, upp);
        DrawMesh(_mesh, sp.texture, m, col, skipMiddle: img.type == EImage.Type.Sliced && !img.fillCenter);
    }

    /// <summary>A filled image: a cropped quad for horizontal / vertical fills, a triangle fan for radial
    /// ones (every radial method is drawn as the 360° sweep the game uses).</summary>
    private void DrawFilled(EImage img, Sprite? sp, in Matrix3x2 m, Raylib_cs.Color col)
    {
        if (img.fillAmount <= 0) return;
        SpriteUv(sp, out uint tex, out float u0, out float u1, out float vb, out float vt);
        if (img.fillMethod is EImage.FillMethod.Horizontal or EImage.FillMethod.Vertical)
        {
            var r = img.GetFilledRect(out var uv);
            // The fill's uv is a fraction of the sprite and is mapped into its part of the
            // texture: with u0 = 0.25 and u1 = 0.5, a uv.xMax of 0.5 gives 0.375.
            float a0 = u0 + (u1 - u0) * uv.xMin, a1 = u0 + (u1 - u0) * uv.xMax;
            float b0 = vb + (vt - vb) * uv.yMin, b1 = vb + (vt - vb) * uv.yMax;
            Draw.Quad(tex,
                Vector2.Transform(new Vector2(r.xMin, r.yMax), m), Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
                Vector2.Transform(new Vector2(r.xMax, r.yMin), m), Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
                new(a0, b1), new(a0, b0), new(a1, b0), new(a1, b1), col);
            return;
        }
        int n = img.GetRadialFill(_fan, _fanUv);
        // Each triangle joins point 0 to two successive points, so n points give n - 2 triangles
        // and fewer than three draw nothing.
        for (int i = 1; i + 1 < n; i++)
        {
            Vector2 T(Vector2 f) => new(u0 + (u1 - u0) * f.X, vb + (vt - vb) * f.Y);
            var p0 = Vector2.Transform(_fan[0], m);
            var p1 = Vector2.Transform(_fan[i], m);
            var p2 = Vector2.Transform(_fan[i + 1], m);
            // The batch takes quads, so the last corner is repeated to make a triangle.
            Draw.Quad(tex, p0, p1, p2, p2, T(_fanUv[0]), T(_fanUv[i]), T(_fanUv[i + 1]), T(_fanUv[i + 1]), col);
        }
    }

    /// <summary>The texture and texture rectangle of a sprite (the white texture when there is none).</summary>
    private void SpriteUv(Sprite? sp, out uint tex, out float u0, out float u1, out float vBottom, out float vTop)
    {
        // The white texture lets the tint show as a plain fill; v runs from 1 at the bottom to 0
        // at the top, the same direction as for real sprites.
        if (sp == null) { tex = Rlgl.GetTextureIdDefault(); u0 = 0; u1 = 1; vBottom = 1; vTop = 0; return; }
        var t = sp.texture;
        var r = sp.rect;
        tex = _textures.Get(t, _frame).Id;
        u0 = r.x / (float)t.width; u1 = (r.x + r.width) / (float)t.width;
        // Sprite rectangles count rows from the top: y 64 and height 32 in a 256-pixel texture
        // give vTop 0.25 and vBottom 0.375.
        vBottom = (r.y + r.height) / (float)t.height; vTop = r.y / (float)t.height;
    }

    private void SolidRect(Rect r, in Matrix3x2 m, Raylib_cs.Color col)
    {
        if (Outside(m, r.xMin, r.yMin, r.xMax, r.yMax)) return;
        Draw.Quad(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m), Vector2.Transform(new Vector2(r.xMax, r.yMax), m), col, col, col, col);
    }

    private void DrawRawImage(RawImage raw, float alpha, in Matrix3x2 canvas)
    {
        var col = DrawColor(raw, alpha);
        if (col.A == 0) return;
        var m = raw.transform.localToWorldMatrix * canvas;
        var r = raw.rectTransform.rect;
        // Testing visibility before the texture lookup spares off-screen images that work.
        if (Outside(m, r.xMin, r.yMin, r.xMax, r.yMax)) return;
        var tex = raw.texture;
        if (tex == null) { SolidRect(r, m, col); return; }
        var handle = _textures.Get(tex, _frame);
        var uv = raw.uvRect;
        // Upload sets clamp wrapping, which would smear the edge pixels outside 0 to 1; repeat
        // tiles the picture, so a uv width of 3 shows it three times.
        if ((uv.xMin < 0 || uv.yMin < 0 || uv.xMax > 1 || uv.yMax > 1) && _repeating.Add(handle.Id))
            Raylib.SetTextureWrap(handle, TextureWrap.Repeat);
        // uv rects count up from the bottom of the picture; texture rows count down from the top.
        float vb = 1f - uv.yMin, vt = 1f - uv.yMax;
        Draw.Quad(handle.Id,
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m), Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m), Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            new(uv.xMin, vt), new(uv.xMin, vb), new(uv.xMax, vb), new(uv.xMax, vt), col);
    }

    /// <summary>Draws a label's laid-out lines with the font rasterised near the size it appears at,
    /// from the label's cached bytes.</summary>
    private unsafe void DrawText(EText text, float alpha, in Matrix3x2 canvas)
    {
        if (text.text.Length == 0) return;
        var col = DrawColor(text, alpha);
        if (col.A == 0) return;
        var layout = text.layout;
        var lines = layout.Lines;
        if (lines.Count == 0) return;
        var m = text.transform.localToWorldMatrix * canvas;
        // The length of the transformed y axis, which stays right under rotation: doubled and
        // turned by 90 degrees, M22 is 0 and M21 is 2 or -2, giving 2.
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var face = _fonts.GetFace(layout.Font);
        float box = layout.FontSize * face.Metrics.BoxPerEm;      // raylib size in local units
        float size = box * scale;                                  // … in window units
        if (size < 1f) return;
        // The atlas is chosen in physical pixels while drawing uses window units: at a pixel scale
        // of 2, size 30 asks for a 60-pixel face.
        var font = _fonts.Atlas(face, size * _pixelScale);
        float rotation = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        bool upright = MathF.Abs(rotation) < 0.01f;
        float inset = (layout.LineHeight - box) * 0.5f;           // centre the glyph box in the line box
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var at = Vector2.Transform(new Vector2(line.TopLeft.X, line.TopLeft.Y - inset), m);
            // Snaps to whole physical pixels to keep glyphs sharp: at a pixel scale of 2, 10.3
            // becomes 20.6, rounds to 21 and ends as 10.5. Rotated text has no pixel grid to align
            // to.
            if (upright) at = new Vector2(MathF.Round(at.X * _pixelScale) / _pixelScale, MathF.Round(at.Y * _pixelScale) / _pixelScale);
            // Looked up by label and line index; DrawTextPro reads a C string, so the bytes must
            // end in a zero.
            var bytes = _labels.Get(text, i, line.Text, _frame);
            fixed (byte* p = bytes)
                Raylib.DrawTextPro(font, (sbyte*)p, at, Vector2.Zero, rotation, size, 0f, col);
        }
    }
}
