using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// What one frame put on the screen, in drawing order: every textured quad (sprites, interface pictures, panels)
/// and every line of glyphs, as plain Raylib calls would draw them. The window benchmark records a frame of the
/// game and replays it in its bare loop, so both draw the same pictures at the same sizes and places.
/// </summary>
internal sealed class DrawLog
{
    public enum Kind { Quad, Text }

    public readonly record struct Entry(Kind Kind, Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin,
        float Rotation, RColor Tint, bool Additive, byte[]? Utf8, float Size, float Spacing);

    /// <summary>The log being filled now, if any; the drawing code adds to it.</summary>
    public static DrawLog? Recording { get; set; }

    public List<Entry> Entries { get; } = new();
    public int Quads { get; private set; }
    public int Glyphs { get; private set; }

    public static void Quad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, bool additive = false)
    {
        if (Recording is not { } log) return;
        log.Entries.Add(new Entry(Kind.Quad, texture, source, dest, origin, rotation, tint, additive, null, 0, 0));
        log.Quads++;
    }

    /// <summary>A line of glyphs (its UTF-8 bytes, no terminator) drawn at a whole-pixel place.</summary>
    public static void Text(Texture2D fontTexture, ReadOnlySpan<byte> utf8, int glyphs, Vector2 position, float size, float spacing, RColor tint)
    {
        if (Recording is not { } log) return;
        var bytes = new byte[utf8.Length + 1];
        utf8.CopyTo(bytes);
        log.Entries.Add(new Entry(Kind.Text, fontTexture, default, new Rectangle(position.X, position.Y, 0, 0), Vector2.Zero, 0, tint, false, bytes, size, spacing));
        log.Glyphs += glyphs;
    }

    /// <summary>Draws the frame again with plain Raylib calls: premultiplied blend, lights added, no clips.</summary>
    public unsafe void Replay(Font font)
    {
        bool additive = false;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.Additive != additive)
            {
                additive = e.Additive;
                Raylib.BeginBlendMode(additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            }
            if (e.Kind == Kind.Quad) Raylib.DrawTexturePro(e.Texture, e.Source, e.Dest, e.Origin, e.Rotation, e.Tint);
            else
                fixed (byte* s = e.Utf8)
                    Raylib.DrawTextEx(font, (sbyte*)s, new Vector2(e.Dest.X, e.Dest.Y), e.Size, e.Spacing, e.Tint);
        }
        Raylib.EndBlendMode();
    }
}
