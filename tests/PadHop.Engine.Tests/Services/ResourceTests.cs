/*
 * Checks how pictures and sounds become textures, sprites and clips: decoding from bytes, lookup
 * by path, caching, slice borders and the refusal of bad input. Tests that go through Resources
 * write any files they need with the ContentFixture, then read its Rt property, and then load by a
 * path without extension. The decoding and Sprite.Create tests build their objects straight from
 * bytes or sizes and leave the fixture alone. Failed loads are checked as a null or false result
 * together with a count of captured log lines, so Log.Capture has to be open before the failing
 * call.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Services;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own fixture.
    /// </summary>
    private readonly ContentFixture _c = new();
    public void Dispose() => _c.Dispose();

    [Fact]
    public void PngDecodesToRgbaPixelsTopRowFirst()
    {
        // 2 × 2: red, green / blue, half-transparent white.
        var png = TestImages.Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128]);
        var t = Texture2D.FromBytes(png, "quad");
        Assert.NotNull(t);
        Assert.Equal((2, 2, 16), (t.width, t.height, t.pixels.Length));
        Assert.Equal(Color.red, t.GetPixel(0, 0));
        Assert.Equal(Color.green, t.GetPixel(1, 0));
        Assert.Equal(Color.blue, t.GetPixel(0, 1));
        // Byte 15 is the alpha of pixel (1, 1): (1 * 2 + 1) * 4 + 3 = 15.
        Assert.Equal(128, t.pixels[15]);
        Assert.Equal("quad", t.name);
    }

    [Fact]
    public void JpegDecodes()
    {
        var t = Texture2D.FromBytes(TestImages.RedBlueJpeg);
        Assert.NotNull(t);
        Assert.Equal((8, 4), (t.width, t.height));
        // Both samples lie away from the border between red and blue, and the colour limits below
        // are loose, because JPEG is lossy and blurs such an edge.
        var left = t.GetPixel(1, 2);
        var right = t.GetPixel(6, 2);
        Assert.True(left.r > 0.9f && left.b < 0.1f, $"left {left}");
        Assert.True(right.b > 0.9f && right.r < 0.1f, $"right {right}");
        // JPEG carries no alpha, so the decoder has to fill it in as opaque; byte 3 is the alpha
        // of the first pixel.
        Assert.Equal(255, t.pixels[3]);
    }

    /// <summary>
    /// The 40 bytes kept of the PNG cover its 8-byte signature and 25-byte header chunk, so that
    /// case fails in the data after a valid header and not on the file type.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "empty", [] },
        { "text", "hello, not a picture"u8.ToArray() },
        { "truncated png", TestImages.SolidPng(16, 16, 1, 2, 3)[..40] },
        { "truncated jpeg", TestImages.RedBlueJpeg[..100] },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void BadPictureBytesGiveNullWithAnError(string what, byte[] bytes)
    {
        using var log = Log.Capture();
        Assert.True(Texture2D.FromBytes(bytes, what) == null, what);
        // Counted before LoadImage runs, so the one error comes from FromBytes alone.
        Assert.Equal(1, log.Count(LogLevel.Error));
        var t = new Texture2D(1, 1);
        int version = t.Version;
        Assert.False(t.LoadImage(bytes));
        // A failed load must leave the old size and version, since a higher version stands for new
        // pixels.
        Assert.Equal((1, 1, version), (t.width, t.height, t.Version));
    }

    [Fact]
    public void LoadImageReplacesPixelsAndBumpsTheVersion()
    {
        var t = new Texture2D(1, 1);
        int id = t.Id, version = t.Version;
        Assert.True(t.LoadImage(TestImages.SolidPng(3, 5, 10, 20, 30)));
        // The texture stays the same object with the same Id; the higher Version is what tells
        // that its pixels changed.
        Assert.Equal((3, 5, id), (t.width, t.height, t.Id));
        Assert.True(t.Version > version);
        Assert.NotEqual(id, new Texture2D(1, 1).Id);
    }

    [Fact]
    public void ResourcesLoadSpritesByPathOnce_SharingTheirTexture()
    {
        _c.Write("Resources/Balls/7.png", TestImages.SolidPng(64, 32, 200, 10, 10));
        _c.Write("Resources/Photos/cat.jpg", TestImages.RedBlueJpeg);
        _ = _c.Rt;
        var sprite = Resources.Load<Sprite>("Balls/7");
        Assert.NotNull(sprite);
        Assert.Equal("7", sprite.name);
        Assert.Equal(new PixelRect(0, 0, 64, 32), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        // Size is the rect divided by pixelsPerUnit: 64 / 100 = 0.64 and 32 / 100 = 0.32.
        Assert.Equal(new Vector2(0.64f, 0.32f), sprite.size);
        Assert.False(sprite.IsSliced);
        Assert.Same(sprite, Resources.Load<Sprite>("Balls/7"));
        Assert.Same(sprite.texture, Resources.Load<Texture2D>("Balls/7"));
        Assert.Equal(8, Resources.Load<Texture2D>("Photos/cat")!.width);
    }

    [Fact]
    public void UnknownPathGivesNullWithOneWarningHoweverOftenItIsAsked()
    {
        _ = _c.Rt;
        using var log = Log.Capture();
        // Ten requests under two types must add up to one warning, because sprite and texture
        // lookups of a path count as the same missing picture.
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(Resources.Load<Sprite>("Balls/99"));
            Assert.Null(Resources.Load<Texture2D>("Balls/99"));
        }
        Assert.Null(Resources.Load<AudioClip>("Balls/99"));
        Assert.Equal(2, log.Count(LogLevel.Warning));   // one for the picture, one for the sound
        Assert.Contains("Balls/99", log.Lines[0].Text);
    }

    [Theory]
    [InlineData("../settings")]
    [InlineData("Balls/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("   ")]
    public void PathsThatLeaveTheFolderAreRefusedWithAWarning(string path)
    {
        // Both files exist one level above Resources, where "../settings" and "Balls/../../secret"
        // would lead, so for those paths a null shows a refusal and not just a missing file.
        _c.Write("secret.png", TestImages.SolidPng(1, 1, 0, 0, 0));
        _c.Write("settings.png", TestImages.SolidPng(1, 1, 0, 0, 0));
        _ = _c.Rt;
        using var log = Log.Capture();
        Assert.Null(Resources.Load<Texture2D>(path));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void SlicesJsonGivesUiSpritesTheirBorders()
    {
        _c.Write("Resources/UI/panel.png", TestImages.SolidPng(128, 128, 250, 240, 220));
        _c.Write("Resources/Pieces/platform.png", TestImages.SolidPng(200, 40, 90, 90, 90));
        _c.Write("Resources/UI/tiny.png", TestImages.SolidPng(8, 8, 0, 0, 0));
        // Entries go by the picture's file name without its folder: this file lies in UI, yet its
        // "platform" entry applies to Pieces/platform.
        _c.Write("Resources/UI/slices.json", """
            {
              "panel": { "left": 36, "top": 32, "right": 36, "bottom": 40 },
              "platform": { "left": 24, "top": 14, "right": 24, "bottom": 14 },
              "tiny": { "left": 10, "top": 1, "right": 10, "bottom": 1 }
            }
            """);
        _ = _c.Rt;
        var panel = Resources.Load<Sprite>("UI/panel")!;
        Assert.Equal(new Vector4(36, 40, 36, 32), panel.border);   // left, bottom, right, top
        Assert.True(panel.IsSliced);
        Assert.Equal(new Vector4(24, 14, 24, 14), Resources.Load<Sprite>("Pieces/platform")!.border);
        // The tiny picture is 8 wide but its left and right borders add up to 10 + 10 = 20. The
        // capture opens just before that load, so the warning counted belongs to it.
        using var log = Log.Capture();
        Assert.Equal(Vector4.Zero, Resources.Load<Sprite>("UI/tiny")!.border);   // does not fit: ignored
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ContentLoadsReachTheContentFolderAndUnsupportedTypesAreRefused()
    {
        _c.Write("Audio/jump.wav", AudioFixtures.Wav16([0, 0.5f, -0.5f, 0], channels: 1, rate: 8000));
        _ = _c.Rt;
        var clip = Resources.LoadContent<AudioClip>("Audio/jump");
        Assert.NotNull(clip);
        Assert.Equal("jump", clip.name);
        Assert.Same(clip, Resources.LoadContent<AudioClip>("Audio/jump"));
        Assert.Null(Resources.Load<AudioClip>("Audio/jump"));     // not under Resources/
        using var log = Log.Capture();
        // An unsupported type is logged as an error, unlike an unknown path, which gives a
        // warning.
        Assert.Null(Resources.Load<string>("Audio/jump"));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void SpriteCreateChecksItsRectAndBorder()
    {
        var t = new Texture2D(10, 10);
        // Size is 4 / 50 = 0.08 by 6 / 50 = 0.12. The border fits, as 1 + 1 is within the width of
        // 4 and 2 + 2 within the height of 6.
        var s = Sprite.Create(t, new PixelRect(2, 2, 4, 6), new Vector2(0, 1), 50f, new Vector4(1, 2, 1, 2), "part");
        Assert.Equal((new Vector2(0.08f, 0.12f), "part"), (s.size, s.name));
        // The refusals in turn: 8 + 4 = 12 runs past the width of 10, a rect has no width, the
        // size cannot be divided by zero pixels per unit, and borders of 6 + 6 = 12 exceed the
        // width of 10.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new PixelRect(8, 0, 4, 4)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new PixelRect(0, 0, 0, 4)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, PixelRect.Whole(t), pixelsPerUnit: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, PixelRect.Whole(t), border: new Vector4(6, 0, 6, 0)));
    }
}
