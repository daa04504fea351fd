namespace Glint.Desktop.Rendering;

/// <summary>
/// Pictures made once and drawn many times, found by a key that holds everything that shapes them, so a
/// changed size, colour or text is a new key and never shows a stale picture. A key becomes a picture only
/// when it is asked for again on the next frame: a panel that slides, grows or fades has a new key every
/// frame and is drawn directly instead of being made and thrown away. Pictures not asked for during
/// <see cref="KeepFrames"/> frames are released, and no more than <see cref="MaxPixels"/> are kept at once.
/// At most <see cref="MakePerFrame"/> are made in one frame (making one is a render target and a pass of its
/// own): a window that opens with many panels and texts spreads them over its first frames, the rest drawn
/// directly meanwhile. A key that is to become a picture is made by <see cref="MakeWaiting"/>, at the start of
/// the next frame, before anything is drawn to the window: switching to a render target in the middle of a
/// frame makes a software rasteriser finish the half-drawn window first, and the frame waited tens of
/// milliseconds for it.
/// </summary>
internal sealed class PictureCache<TKey, TPicture> where TKey : struct, IEquatable<TKey>
{
    private struct Entry
    {
        public TPicture Picture;
        public bool Made, Waiting;
        public int LastFrame;
        public int Pixels;
    }

    private readonly Func<TKey, System.Numerics.Vector2, TPicture> _make;
    private readonly Action<TPicture> _release;
    private readonly Func<TKey, int> _pixels;
    private readonly Dictionary<TKey, Entry> _entries = new();
    private readonly List<TKey> _stale = new();
    private readonly List<(TKey key, System.Numerics.Vector2 at)> _waiting = new();
    private int _frame, _waitingPixels;

    /// <param name="make">Makes the picture of a key (called at most once per key while it is kept), given where it
    /// was asked for (the whole-pixel place does not change the picture; the maker may lay it out there).</param>
    /// <param name="release">Frees a picture that is no longer kept.</param>
    /// <param name="pixels">The size of a key's picture, for the budget.</param>
    public PictureCache(Func<TKey, System.Numerics.Vector2, TPicture> make, Action<TPicture> release, Func<TKey, int> pixels)
    {
        _make = make;
        _release = release;
        _pixels = pixels;
    }

    public int KeepFrames { get; init; } = 300;
    public int MaxPixels { get; init; } = 4 * 1024 * 1024;
    public int MakePerFrame { get; init; } = int.MaxValue;

    /// <summary>Pictures kept now and their pixels.</summary>
    public int Count { get; private set; }
    public int Pixels { get; private set; }
    /// <summary>Pictures made since the start, for the tools.</summary>
    public int Made { get; private set; }

    /// <summary>Starts a frame: keys not asked for lately are forgotten, their pictures released.</summary>
    public void NextFrame()
    {
        _frame++;
        // A sweep every few frames is enough: keys of a moving panel wait at most that long to go.
        if ((_frame & 15) != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (e.Made ? _frame - e.LastFrame > KeepFrames : _frame - e.LastFrame > 1) _stale.Add(key);
        foreach (var key in _stale) Forget(key);
    }

    /// <summary>
    /// The picture of <paramref name="key"/> if it has one; false: draw it directly. A key asked for on the last frame
    /// too waits to be made at the start of the next one (<paramref name="at"/>: where it is now).
    /// </summary>
    public bool TryGet(in TKey key, System.Numerics.Vector2 at, out TPicture picture)
    {
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool known);
        if (e.Made)
        {
            e.LastFrame = _frame;
            picture = e.Picture;
            return true;
        }
        bool again = known && e.LastFrame == _frame - 1;
        // Asked for again next frame, a key turned away by this frame's budget is still one that stays.
        e.LastFrame = _frame;
        picture = default!;
        if (!again || e.Waiting || _waiting.Count >= MakePerFrame) return false;
        int pixels = _pixels(key);
        if (pixels <= 0 || Pixels + _waitingPixels + pixels > MaxPixels) return false;
        e.Waiting = true;
        e.Pixels = pixels;
        _waitingPixels += pixels;
        _waiting.Add((key, at));
        return false;
    }

    /// <summary>Makes the pictures asked for on the last frame; call it before anything of the frame is drawn.</summary>
    public void MakeWaiting()
    {
        foreach (var (key, at) in _waiting)
        {
            ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e) || e.Made) continue;
            e.Waiting = false;
            e.Picture = _make(key, at);
            e.Made = true;
            Pixels += e.Pixels;
            Count++;
            Made++;
        }
        _waiting.Clear();
        _waitingPixels = 0;
    }

    /// <summary>Releases every picture (the window is closing).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Made) _release(e.Picture);
        _entries.Clear();
        _waiting.Clear();
        Count = Pixels = _waitingPixels = 0;
    }

    private void Forget(TKey key)
    {
        if (!_entries.Remove(key, out var e) || !e.Made) return;
        _release(e.Picture);
        Count--;
        Pixels -= e.Pixels;
    }
}
