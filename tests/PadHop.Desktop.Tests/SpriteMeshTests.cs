/*
 * Pins down how SpriteMesh.Build cuts a sprite into column and row spans in the simple, sliced and
 * tiled modes. The tests pass Build a size, a units-per-pixel scale and a pivot given as a
 * fraction of the size, then read Columns and Rows. P0 and P1 are positions relative to the pivot,
 * and T0 and T1 are texture coordinates. Rows run upwards while their texture coordinate is
 * measured from the top of the image, so a row's T0 is larger than its T1.
 */
using System.Numerics;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class SpriteMeshTests
{
    private static readonly Texture2D Atlas = new(200, 100);

    /// <summary>
    /// Joins the spans into one list of cut positions: the first start, then each end. Only the
    /// first P0 is read, so a gap between two spans would not show here.
    /// </summary>
    private static float[] Cuts(ReadOnlySpan<SpriteMesh.Span1D> spans)
    {
        var r = new List<float>();
        foreach (var s in spans) { if (r.Count == 0) r.Add(s.P0); r.Add(s.P1); }
        return r.Select(v => MathF.Round(v, 4) + 0f).ToArray(); // + 0 turns -0 into 0
    }

    [Fact]
    public void A_simple_sprite_is_one_quad_around_its_pivot_with_v_from_the_top()
    {
        // 50x20 pixels at (100, 10) of the atlas, pivot at the bottom centre, 100 px per unit.
        var sp = Sprite.Create(Atlas, new PixelRect(100, 10, 50, 20), new Vector2(0.5f, 0));
        var mesh = new SpriteMesh();
        // The size (9, 9) must have no effect in simple mode: 50 px at 100 px per unit is 0.5
        // wide, from -0.25 to 0.25.
        mesh.Build(sp, SpriteDrawMode.Simple, new Vector2(9, 9), 1f / sp.pixelsPerUnit, sp.pivot);
        var col = Assert.Single(mesh.Columns.ToArray());
        var row = Assert.Single(mesh.Rows.ToArray());
        Assert.Equal([-0.25f, 0.25f], Cuts(mesh.Columns));
        Assert.Equal([0f, 0.2f], Cuts(mesh.Rows));
        Assert.Equal((0.5f, 0.75f), (col.T0, col.T1));
        Assert.Equal(0.3f, row.T0, 4); // the bottom edge is the lower texture row
        Assert.Equal(0.1f, row.T1, 4);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_the_middle()
    {
        // 60x60 sprite with 10 px borders (left 10, bottom 20, right 10, top 5) drawn 3 x 1 units.
        var sp = Sprite.Create(new Texture2D(60, 60), new PixelRect(0, 0, 60, 60), border: new Vector4(10, 20, 10, 5));
        var mesh = new SpriteMesh();
        mesh.Build(sp, SpriteDrawMode.Sliced, new Vector2(3, 1), 0.01f, new Vector2(0.5f, 0.5f));
        // The 10 px side borders stay 0.1 units wide, and the middle takes the remaining 2.8.
        Assert.Equal([-1.5f, -1.4f, 1.4f, 1.5f], Cuts(mesh.Columns));
        Assert.Equal([-0.5f, -0.3f, 0.45f, 0.5f], Cuts(mesh.Rows));
        var rows = mesh.Rows.ToArray();
        Assert.Equal(1f, rows[0].T0, 4);              // bottom row starts at the bottom of the texture
        Assert.Equal(40f / 60f, rows[0].T1, 4);
        Assert.Equal(5f / 60f, rows[2].T0, 4);
        // Start and end form a half-open range: span 1 alone is the middle of the three.
        Assert.Equal((1, 2, 1, 2), (mesh.MiddleColumnStart, mesh.MiddleColumnEnd, mesh.MiddleRowStart, mesh.MiddleRowEnd));
    }

    [Fact]
    public void Borders_shrink_when_the_size_is_smaller_than_both()
    {
        var sp = Sprite.Create(new Texture2D(40, 40), new PixelRect(0, 0, 40, 40), border: new Vector4(15, 15, 15, 15));
        var mesh = new SpriteMesh();
        mesh.Build(sp, SpriteDrawMode.Sliced, new Vector2(0.15f, 0.6f), 0.01f, Vector2.Zero);
        // The two borders need 0.3 but only 0.15 is there, so each shrinks to 0.075 and the empty
        // middle span disappears. The height of 0.6 has room, so the rows keep 0.15.
        Assert.Equal([0f, 0.075f, 0.15f], Cuts(mesh.Columns));
        Assert.Equal([0f, 0.15f, 0.45f, 0.6f], Cuts(mesh.Rows));
    }

    [Fact]
    public void A_tiled_sprite_repeats_and_clips_the_last_tile()
    {
        var sp = Sprite.Create(new Texture2D(100, 100));
        var mesh = new SpriteMesh();
        mesh.Build(sp, SpriteDrawMode.Tiled, new Vector2(2.5f, 1f), 0.01f, Vector2.Zero);
        var cols = mesh.Columns.ToArray();
        Assert.Equal([0f, 1f, 2f, 2.5f], Cuts(mesh.Columns));
        Assert.Equal(0.5f, cols[2].T1, 4);            // half a tile shows half the texture
        Assert.Single(mesh.Rows.ToArray());
    }

    [Fact]
    public void A_sliced_sprite_without_a_border_is_stretched_whole()
    {
        var sp = Sprite.Create(new Texture2D(10, 10));
        var mesh = new SpriteMesh();
        mesh.Build(sp, SpriteDrawMode.Sliced, new Vector2(4, 2), 0.01f, new Vector2(0.5f, 0.5f));
        Assert.Equal([-2f, 2f], Cuts(mesh.Columns));
        Assert.Equal([-1f, 1f], Cuts(mesh.Rows));
    }
}
