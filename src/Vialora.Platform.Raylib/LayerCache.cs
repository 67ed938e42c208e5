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
    // Draws left out of the live pass: those in the texture and those wholly under an opaque tool window.
    private bool[] _notLive = new bool[256];
    private ulong _cachedSequence;
    private Letterbox _cachedBox;
    private RenderTexture2D _target;
    private long _builtAt;

    /// <summary>Times the cache was drawn again.</summary>
    public long Rebuilds { get; private set; }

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
        var sequence = 0UL;
        var worth = false;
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
        _cached.Clear();
        for (var i = 0; i < items.Count; i++)
            if (_pick[i]) _cached[items[i].Graphic] = items[i].Hash;
        _builtAt = now;
        if (_cached.Count == 0)
        {
            Drop();
            return;
        }
        if (_target.Id == 0 || _target.Texture.Width != box.RenderWidth || _target.Texture.Height != box.RenderHeight)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(box.RenderWidth, box.RenderHeight);
            if (_target.Id == 0 || !RL.IsRenderTextureValid(_target))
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
        _cachedSequence = 0;
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }
}
