using System.Numerics;
using Glint.Desktop.Rendering;
using Glint.Game.Art;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Desktop;

/// <summary>
/// Painted pictures wait for their upload in native memory and are given back after it: the chain there is the
/// same as on the managed heap, and once given back it can no longer be read (a texture uploaded from freed pixels
/// would show garbage instead of failing).
/// </summary>
public sealed class NativePixelsTests
{
    [Theory]
    [InlineData(ArtKind.Piece, 2)]
    [InlineData(ArtKind.Background, 1)]
    [InlineData(ArtKind.Beam, 0)]
    public void A_native_chain_holds_the_same_levels_as_a_managed_one(ArtKind kind, int variant)
    {
        var picture = ArtPainter.Paint(new SpriteArt(kind, variant));
        var managed = MipChain.PremultipliedRgba(picture.Rgba, picture.Width, picture.Height);
        var native = MipChain.PremultipliedNative(picture.Rgba, picture.Width, picture.Height);
        // The workers' painter paints straight into the chain's first level: the same bytes again.
        var painted = Glint.Desktop.Program.PaintChain(GameSprite(kind, variant));
        try
        {
            Assert.True(NativePixels.IsHeld(native));
            Assert.True(native.Span.SequenceEqual(managed));
            Assert.NotNull(painted);
            Assert.Equal((picture.Width, picture.Height), (painted.Value.w, painted.Value.h));
            Assert.True(painted.Value.chain.Span.SequenceEqual(managed));
        }
        finally
        {
            NativePixels.Release(native);
            if (painted is { } p) NativePixels.Release(p.chain);
        }
    }

    // A painter's picture that cannot make a texture (no size, fewer pixels than its size) becomes none.
    [Theory]
    [InlineData(2, 2, 16, true)]
    [InlineData(2, 2, 15, false)]
    [InlineData(0, 2, 16, false)]
    [InlineData(2, 0, 16, false)]
    public void A_painted_picture_becomes_a_native_chain_only_when_its_pixels_fill_its_size(int w, int h, int bytes, bool made)
    {
        var rgba = Enumerable.Range(0, bytes).Select(i => (byte)(i * 13)).ToArray();
        var chain = MipChain.NativeChainOf((w, h, rgba));
        Assert.Equal(made, chain != null);
        if (chain is not { } c) return;
        try { Assert.True(c.chain.Span.SequenceEqual(MipChain.PremultipliedRgba(rgba, w, h))); }
        finally { NativePixels.Release(c.chain); }
    }

    private static Sprite GameSprite(ArtKind kind, int variant) =>
        Glint.Game.Scenes.GameSprites.All.First(s => s.Art is SpriteArt a && a.Kind == kind && a.Variant == variant && a.Look == ArtLook.Normal);

    [Fact]
    public void Pixels_given_back_cannot_be_read_and_giving_back_twice_is_harmless()
    {
        var pixels = NativePixels.Allocate(16);
        pixels.Span.Fill(7);
        NativePixels.Release(pixels);
        Assert.False(NativePixels.IsHeld(pixels));
        Assert.Throws<ObjectDisposedException>(() => pixels.Span[0]);
        Assert.Throws<ObjectDisposedException>(() => pixels.Pin());
        NativePixels.Release(pixels);

        // Managed pixels (a test's, a placeholder's) are left to the collector.
        Memory<byte> managed = new byte[] { 1, 2, 3, 4 };
        NativePixels.Release(managed);
        Assert.False(NativePixels.IsHeld(managed));
        Assert.Equal(3, managed.Span[2]);
    }

    [Fact]
    public void The_prepainters_native_pictures_are_taken_whole()
    {
        var sprites = new[] { new Sprite("a", Vector2.One), new Sprite("b", Vector2.One) };
        var painter = new SpritePrepainter(sprites, s => (2, 2, MipChain.PremultipliedNative([.. Enumerable.Repeat((byte)s.Name[0], 16)], 2, 2)), 2);
        painter.WaitAll();
        foreach (var name in new[] { "a", "b" })
        {
            Assert.True(painter.TryTake(name, out var p));
            Assert.Equal(MipChain.Bytes(2, 2, 4), p.rgba.Length);
            Assert.True(NativePixels.IsHeld(p.rgba));
            NativePixels.Release(p.rgba);
        }
    }
}
