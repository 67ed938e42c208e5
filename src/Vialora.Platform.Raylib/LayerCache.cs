using System.Numerics;
using Raylib_cs;
using Vialora.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// What stands still is drawn once into a window-sized texture and only that texture is copied each frame; what
/// moves is drawn over it. A draw goes into the cache when it did not change since the last frame and nothing drawn
/// live before it overlaps it, so every pixel still sees its draws in their order and the frame comes out the same
/// as drawn whole. The cache is drawn again when one of its draws changes (a theme, a skin, a relayout, a resize, a
/// tube that starts to move) or, at most twice a second, when more of the live draws have come to rest.
/// GL thread only.
/// </summary>
internal sealed class LayerCache(SceneRenderer renderer) : IDisposable
{
    private static readonly long RefreshTicks = System.Diagnostics.Stopwatch.Frequency / 2;
    // Hash of each graphic in the previous frame and in this one.
    private Dictionary<Graphic, ulong> _last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, ulong> _now = new(ReferenceEqualityComparer.Instance);
    // What the texture holds: each cached graphic's hash, and a hash of the sequence, in order.
    private readonly Dictionary<Graphic, ulong> _cached = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float X0, float Y0, float X1, float Y1)> _live = new();
    private bool[] _pick = new bool[256];
    // Each draw's screen box this frame; what the texture holds, in order, with the box each had.
    private (float X0, float Y0, float X1, float Y1)[] _bounds = new (float, float, float, float)[256];
    private readonly List<Graphic> _order = new();
    private readonly Dictionary<Graphic, (float X0, float Y0, float X1, float Y1)> _cachedBounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, ulong> _picked = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelRect> _dirty = new();
    private bool[] _patch = new bool[256];
    // VIALORA_LAYER_PATCH=0: the texture is always drawn whole (to compare against).
    private readonly bool _patches = Environment.GetEnvironmentVariable("VIALORA_LAYER_PATCH") != "0";
    // Draws left out of the live pass: those in the texture and those wholly under an opaque tool window.
    private bool[] _notLive = new bool[256];
    private ulong _cachedSequence;
    private Letterbox _cachedBox;
    private RenderTexture2D _target;
    private long _builtAt;

    /// <summary>Times the cache was drawn again, whole or only where it changed.</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Of those, times only the changed parts were drawn again.</summary>
    public long Patches { get; private set; }

    /// <summary>Live draws skipped last frame because a tool window hid them.</summary>
    public int LastHiddenDraws { get; private set; }

    /// <summary>
    /// Draws the frame last collected by the renderer into the window's framebuffer. <paramref name="hidden"/>: pixels
    /// an opaque tool window drawn after the scene covers; they are left as they are, and live draws wholly inside
    /// them are skipped.
    /// </summary>
    public void Draw(Letterbox box, Vector2 shake, long now, PixelRect hidden = default)
    {
        var items = renderer.Items;
        LastHiddenDraws = 0;
        if (_pick.Length < items.Count)
        {
            _pick = new bool[Math.Max(items.Count, 2 * _pick.Length)];
            _notLive = new bool[_pick.Length];
            _patch = new bool[_pick.Length];
            _bounds = new (float, float, float, float)[_pick.Length];
        }
        (_last, _now) = (_now, _last);
        _now.Clear();
        foreach (var item in items) _now[item.Graphic] = item.Hash;
        if (shake != Vector2.Zero)
        {
            // Everything moves while the view shakes.
            Drop();
            renderer.DrawCollected(box, shake);
            return;
        }
        var view = box.WorldToScreen();
        var worth = false;
        ulong sequence;
        var valid = _target.Id != 0 && _cached.Count > 0 && box == _cachedBox && Choose(items, view, fromCache: true, out sequence, out worth) && sequence == _cachedSequence;
        if (!valid || (worth && now - _builtAt > RefreshTicks))
        {
            Choose(items, view, fromCache: false, out sequence, out _);
            Build(items, box, sequence, now);
        }
        if (_target.Id == 0)
        {
            renderer.DrawCollected(box, shake);
            return;
        }
        Blit(box, hidden);
        if (hidden.Empty)
        {
            renderer.DrawCollected(box, shake, _pick, picked: false, over: true);
            return;
        }
        LastHiddenDraws = Hide(items, view, hidden, _pick, _notLive, renderer.Masks);
        renderer.DrawCollected(box, shake, _notLive, picked: false, over: true);
    }

    /// <summary>
    /// Marks in <paramref name="notLive"/> the draws not to draw live: those picked for the texture and those that
    /// lie wholly in <paramref name="hidden"/> (one that crosses its edge is drawn as always). Returns how many were
    /// left out for being hidden.
    /// </summary>
    public static int Hide(List<DrawItem> items, in Matrix3x2 view, PixelRect hidden, bool[] picked, bool[] notLive, List<MaskItem>? masks = null)
    {
        var n = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (picked[i])
            {
                notLive[i] = true;
                continue;
            }
            var b = SceneRenderer.Bounds(items[i], view, masks);
            var under = b.X1 > b.X0 && hidden.Holds(b.X0, b.Y0, b.X1, b.Y1);
            notLive[i] = under;
            if (under) n++;
        }
        return n;
    }

    /// <summary>
    /// Picks the cached draws into _pick: with <paramref name="fromCache"/> those the texture holds (false when one of
    /// them may no longer be used: changed, gone, or now under a live draw before it), else those at rest since the
    /// last frame. <paramref name="worth"/>: live draws at rest that a new cache could take.
    /// </summary>
    private bool Choose(List<DrawItem> items, in Matrix3x2 view, bool fromCache, out ulong sequence, out bool worth)
    {
        _live.Clear();
        sequence = Hash.Start;
        worth = false;
        var inCache = 0;
        var masks = renderer.Masks;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var b = SceneRenderer.Bounds(item, view, masks);
            _bounds[i] = b;
            if (b.X1 <= b.X0 || b.Y1 <= b.Y0)
            {
                // Draws nothing: neither in the texture nor in anyone's way.
                _pick[i] = false;
                continue;
            }
            var atRest = _last.TryGetValue(item.Graphic, out var before) && before == item.Hash;
            bool cache;
            if (fromCache)
            {
                cache = _cached.TryGetValue(item.Graphic, out var held) && held == item.Hash;
                if (cache && Overlaps(b)) return false;
                // Only what a new texture could really take: a draw under a live one stays live either way.
                if (!cache && atRest && !Overlaps(b)) worth = true;
            }
            else cache = atRest && !Overlaps(b);
            _pick[i] = cache;
            if (cache)
            {
                inCache++;
                sequence = Hash.Add(sequence, item.Hash);
            }
            else _live.Add(b);
        }
        return !fromCache || inCache == _cached.Count;
    }

    private bool Overlaps((float X0, float Y0, float X1, float Y1) b)
    {
        foreach (var l in _live)
            if (b.X0 < l.X1 && l.X0 < b.X1 && b.Y0 < l.Y1 && l.Y0 < b.Y1) return true;
        return false;
    }

    private void Build(List<DrawItem> items, Letterbox box, ulong sequence, long now)
    {
        var patched = _patches && Patch(items, box);
        _cached.Clear();
        _cachedBounds.Clear();
        _order.Clear();
        for (var i = 0; i < items.Count; i++)
            if (_pick[i])
            {
                _cached[items[i].Graphic] = items[i].Hash;
                _cachedBounds[items[i].Graphic] = _bounds[i];
                _order.Add(items[i].Graphic);
            }
        _builtAt = now;
        if (patched)
        {
            _cachedSequence = sequence;
            Rebuilds++;
            Patches++;
            return;
        }
        if (_cached.Count == 0)
        {
            Drop();
            return;
        }
        if (_target.Id == 0 || _target.Texture.Width != box.RenderWidth || _target.Texture.Height != box.RenderHeight)
        {
            if (_target.Id != 0) ColourTarget.Unload(_target);
            _target = ColourTarget.Load(box.RenderWidth, box.RenderHeight);
            if (!ColourTarget.IsValid(_target))
            {
                _target = default;
                _cached.Clear();
                return;
            }
            RL.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_target);
        // Drawn top row first, the way software GL fills the window: an edge that falls exactly on a pixel centre
        // then goes to the same side as in the window.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.RenderWidth, 0, box.RenderHeight, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        renderer.DrawCollected(box, Vector2.Zero, _pick, picked: true, topRowFirst: true);
        RL.EndTextureMode();
        _cachedBox = box;
        _cachedSequence = sequence;
        Rebuilds++;
    }

    /// <summary>
    /// Draws the texture again only where draws joined it, left it or changed (a tube that starts or stops moving,
    /// a target's liquid), every draw of the new pick that reaches those rectangles clipped to them; the rest of the
    /// texture already holds the same draws in the same order. False (nothing drawn) where that does not hold or
    /// the changed part is most of the window: then the texture is drawn whole.
    /// </summary>
    private bool Patch(List<DrawItem> items, Letterbox box)
    {
        if (_target.Id == 0 || _cached.Count == 0 || box != _cachedBox
            || _target.Texture.Width != box.RenderWidth || _target.Texture.Height != box.RenderHeight) return false;
        _picked.Clear();
        for (var i = 0; i < items.Count; i++)
            if (_pick[i]) _picked[items[i].Graphic] = items[i].Hash;
        _dirty.Clear();
        var k = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (!_pick[i]) continue;
            var g = items[i].Graphic;
            if (!Kept(g))
            {
                AddDirty(_bounds[i], box);
                continue;
            }
            // Kept draws must come in the order the texture has them.
            while (k < _order.Count && !ReferenceEquals(_order[k], g))
                if (Kept(_order[k++])) return false;
            if (k == _order.Count) return false;
            k++;
        }
        foreach (var g in _order)
            if (!Kept(g)) AddDirty(_cachedBounds[g], box);
        Merge();
        long area = 0;
        foreach (var r in _dirty) area += (long)r.Width * r.Height;
        if (2 * area > (long)box.RenderWidth * box.RenderHeight) return false;
        if (_dirty.Count == 0) return true;

        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_target);
        foreach (var r in _dirty)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, box.RenderWidth, 0, box.RenderHeight, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            for (var i = 0; i < items.Count; i++)
            {
                var b = _bounds[i];
                _patch[i] = _pick[i] && b.X0 < r.X1 && r.X0 < b.X1 && b.Y0 < r.Y1 && r.Y0 < b.Y1;
            }
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            renderer.DrawCollected(box, Vector2.Zero, _patch, picked: true, topRowFirst: true, clip: r);
        }
        RL.EndTextureMode();
        return true;
    }

    private bool Kept(Graphic g) => _picked.TryGetValue(g, out var now) && _cached.TryGetValue(g, out var held) && now == held;

    private void AddDirty((float X0, float Y0, float X1, float Y1) b, Letterbox box)
    {
        var r = new PixelRect((int)MathF.Floor(b.X0), (int)MathF.Floor(b.Y0), (int)MathF.Ceiling(b.X1), (int)MathF.Ceiling(b.Y1))
            .Intersect(new PixelRect(0, 0, box.RenderWidth, box.RenderHeight));
        if (!r.Empty) _dirty.Add(r);
    }

    // Overlapping rectangles become their union, until none overlap: no pixel is drawn twice over.
    private void Merge()
    {
        for (var joined = true; joined;)
        {
            joined = false;
            for (var a = 0; a < _dirty.Count && !joined; a++)
                for (var b = a + 1; b < _dirty.Count; b++)
                {
                    var p = _dirty[a];
                    var q = _dirty[b];
                    if (p.X0 >= q.X1 || q.X0 >= p.X1 || p.Y0 >= q.Y1 || q.Y0 >= p.Y1) continue;
                    _dirty[a] = new PixelRect(Math.Min(p.X0, q.X0), Math.Min(p.Y0, q.Y0), Math.Max(p.X1, q.X1), Math.Max(p.Y1, q.Y1));
                    _dirty.RemoveAt(b);
                    joined = true;
                    break;
                }
        }
    }

    private void Blit(Letterbox box, PixelRect hidden)
    {
        Rlgl.LoadIdentity();
        // Copied as it is: the texture is opaque and holds the window's pixels, top row first. What a tool window
        // will cover is not copied.
        Rlgl.DisableColorBlend();
        Painter.ClearMask();
        Span<PixelRect> strips = stackalloc PixelRect[4];
        var w = (float)box.RenderWidth;
        var h = (float)box.RenderHeight;
        var n = new PixelRect(0, 0, box.RenderWidth, box.RenderHeight).Around(hidden, strips);
        for (var i = 0; i < n; i++)
        {
            var r = strips[i];
            Painter.Rect(_target.Texture.Id, new Rgba(255, 255, 255, 255), Matrix3x2.Identity, new Vector2(r.X0, r.Y0), new Vector2(r.Width, r.Height),
                r.X0 / w, r.Y1 / h, r.X1 / w, r.Y0 / h);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the texture's content, so the next frame draws it again.</summary>
    public void Drop()
    {
        _cached.Clear();
        _cachedBounds.Clear();
        _order.Clear();
        _cachedSequence = 0;
    }

    public void Dispose()
    {
        if (_target.Id != 0) ColourTarget.Unload(_target);
        _target = default;
    }
}
