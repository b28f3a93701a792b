/*
 * Converts engine colours to raylib's byte colours and writes single quads into raylib's vertex
 * batch. Both Quad overloads first make room in the batch, then choose a texture and send four
 * vertices in the order given; one takes a texture with one colour, the other a colour per corner.
 * The canvas code transforms its corners to window units before calling in.
 */
using System.Numerics;
using Raylib_cs;
using EColor = PadHop.Engine.Color;

namespace PadHop.Desktop.Rendering;

/// <summary>Low-level emitters over raylib's batch: textured and coloured quads in window units.</summary>
internal static class Draw
{
    /// <summary>
    /// Clamping comes first because a value above 1 would not fit a byte; adding 0.5 rounds to
    /// nearest, so 0.5 gives 128 and 1 gives 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>One quad: corners in window units (any winding; culling is off), uvs, one colour.</summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Raylib_cs.Color c)
    {
        // Has to come before Begin: a full batch is flushed here, so the four vertices stay
        // together.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An untextured quad with a colour per corner.</summary>
    public static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Raylib_cs.Color c0, Raylib_cs.Color c1, Raylib_cs.Color c2, Raylib_cs.Color c3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // The default texture is a single white pixel, so multiplying by it leaves the corner
        // colours unchanged and one texture coordinate serves all four corners.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.Color4ub(c3.R, c3.G, c3.B, c3.A); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
