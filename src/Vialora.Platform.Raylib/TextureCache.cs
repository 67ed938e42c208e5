using Raylib_cs;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Pictures as GPU textures in <see cref="Picture.Native"/>: premultiplied alpha (mipmaps then average without dark
/// fringes; opaque pictures stay RGB), mipmapped, bilinear. Decoding and mipmaps are CPU work that <see cref="Prefetch"/> runs on worker
/// threads; only the upload needs the GL thread. Everything loaded is freed on dispose.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>The log of the engine the window shows; set when it is attached.</summary>
    internal Logger? Log { get; set; }

    private const int GlWrapS = 0x2802;
    private const int GlWrapT = 0x2803;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;
    private readonly List<Picture> _loaded = new();
    private readonly Dictionary<Picture, Task<Decoded>> _pending = new();
    // Partly uploaded pictures and their whole decoded chain, kept until the rest goes up.
    private readonly List<(Slot Slot, Image Image)> _staged = new();

    /// <summary>
    /// The canvas scale that the pictures loaded now are first drawn at, or 0 to load every picture whole. While
    /// set, big pictures load only the mip levels that scale samples; <see cref="CompleteStaged"/> loads the rest.
    /// </summary>
    public float StageScale { get; set; }

    /// <summary>
    /// The canvas scale the window draws at now, or 0 for none known. Big opaque pictures (the backgrounds, drawn
    /// at the canvas's own scale) keep on the GL only the mip levels this scale samples: in a window of half the
    /// canvas's size, the full-size level is three quarters of the memory and never read.
    /// </summary>
    public float DrawScale { get; set; }

    /// <summary>True while some picture has only part of its mip chain on the GL.</summary>
    public bool HasStaged => _staged.Count > 0 || _partial.Count > 0;

    // Pictures kept without their largest levels, loaded again from their file when the scale comes to need them.
    private readonly List<Slot> _partial = new();
    // VIALORA_ALL_LEVELS=1: every picture keeps its whole chain once the first frame is out, as big ones did before.
    private readonly bool _allLevels = Environment.GetEnvironmentVariable("VIALORA_ALL_LEVELS") == "1";

    /// <summary>Starts decoding pictures that are not loaded yet, in parallel.</summary>
    public void Prefetch(IEnumerable<Picture> pictures)
    {
        foreach (var p in pictures)
            if (p.Native == null && !_pending.ContainsKey(p))
                _pending[p] = Task.Run(() => Decode(p.File));
    }

    /// <summary>
    /// The picture's texture id, or 0 when it cannot be loaded (warned once). Repeat is turned on per axis only
    /// when asked: a repeating axis blends its far edge into the near one, a line where the picture is clear.
    /// </summary>
    public uint Get(Picture picture, bool repeatU = false, bool repeatV = false)
    {
        if (picture.Native is not Slot slot)
        {
            slot = Load(picture);
            picture.Native = slot;
            _loaded.Add(picture);
        }
        if (slot.Texture.Id != 0 && ((repeatU && !slot.RepeatU) || (repeatV && !slot.RepeatV)))
        {
            // Wrap is texture state: draws still queued with this texture must go out first.
            Rlgl.DrawRenderBatchActive();
            slot.RepeatU |= repeatU;
            slot.RepeatV |= repeatV;
            Rlgl.TextureParameters(slot.Texture.Id, GlWrapS, slot.RepeatU ? GlRepeat : GlClampToEdge);
            Rlgl.TextureParameters(slot.Texture.Id, GlWrapT, slot.RepeatV ? GlRepeat : GlClampToEdge);
        }
        return slot.Texture.Id;
    }

    private unsafe Slot Load(Picture picture)
    {
        var (image, opaque) = _pending.Remove(picture, out var job) ? job.GetAwaiter().GetResult() : Decode(picture.File);
        if (image.Data == null)
        {
            Log?.Warning($"picture {picture.Path} could not be decoded");
            return new Slot(default);
        }
        var big = (long)image.Width * image.Height * Mipmaps.BytesPerPixel(image.Format) >= StagedUpload.MinBytes;
        if (big && DrawScale > 0 && opaque && !_allLevels)
        {
            // Sharper levels come from the file again, if ever; the decoded chain is not kept for them.
            var keep = StagedUpload.LevelsToSkip(StageScale > 0 ? Math.Max(StageScale, DrawScale) : DrawScale, image.Width, image.Height);
            var kept = new Slot(Upload(image, keep)) { File = picture.File, Skipped = keep };
            FreeElsewhere(image);
            if (keep > 0) _partial.Add(kept);
            StartupTrace.Mark($"texture {picture.Path} loaded");
            return kept;
        }
        var skip = StageScale > 0 && big ? StagedUpload.LevelsToSkip(StageScale, image.Width, image.Height) : 0;
        var slot = new Slot(Upload(image, skip));
        if (skip > 0) _staged.Add((slot, image));
        else RL.UnloadImage(image);
        StartupTrace.Mark($"texture {picture.Path} loaded");
        return slot;
    }


    // Giving a big decoded chain back to the system is page by page work (some 1 ms for a background's 11 MB),
    // which the GL thread has no need to wait for.
    private static void FreeElsewhere(Image image) => ThreadPool.UnsafeQueueUserWorkItem(static i => RL.UnloadImage(i), image, preferLocal: false);

    private static unsafe Texture2D Upload(in Image image, int skip)
    {
        var tex = StagedUpload.Load(image, skip);
        if (tex.Mipmaps <= 1) RL.GenTextureMipmaps(&tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Loads the whole mip chain of every partly loaded picture; true when there was one.</summary>
    public bool CompleteStaged()
    {
        var done = false;
        if (_staged.Count > 0)
        {
            // Draws still queued name the old textures.
            Rlgl.DrawRenderBatchActive();
            foreach (var (slot, image) in _staged)
            {
                Replace(slot, Upload(image, 0));
                RL.UnloadImage(image);
            }
            _staged.Clear();
            done = true;
        }
        return Sharpen() | done;
    }

    // Partly kept pictures that the draw scale has outgrown (a larger window, a supersampled shot) get the levels it
    // samples, decoded from the file again; one that cannot be read again keeps what it has.
    private unsafe bool Sharpen()
    {
        var done = false;
        for (var i = _partial.Count - 1; i >= 0; i--)
        {
            var slot = _partial[i];
            var need = DrawScale > 0 ? StagedUpload.LevelsToSkip(DrawScale, slot.Texture.Width, slot.Texture.Height) : 0;
            if (need >= slot.Skipped) continue;
            var image = Decode(slot.File!).Image;
            if (image.Data == null)
            {
                Log?.Warning($"picture {slot.File} could not be decoded again: it stays less sharp");
                _partial.RemoveAt(i);
                continue;
            }
            if (!done) Rlgl.DrawRenderBatchActive();
            Replace(slot, Upload(image, need));
            RL.UnloadImage(image);
            slot.Skipped = need;
            if (need == 0) _partial.RemoveAt(i);
            done = true;
        }
        return done;
    }

    private static void Replace(Slot slot, Texture2D texture)
    {
        var old = slot.Texture;
        slot.Texture = texture;
        if (slot.RepeatU) Rlgl.TextureParameters(texture.Id, GlWrapS, GlRepeat);
        if (slot.RepeatV) Rlgl.TextureParameters(texture.Id, GlWrapT, GlRepeat);
        if (old.Id != 0) RL.UnloadTexture(old);
    }

    // Any thread: raylib's image functions are plain CPU code.
    private static unsafe Decoded Decode(string file)
    {
        var image = RL.LoadImage(file);
        if (image.Data == null) return new Decoded(image, false);
        // A picture without an alpha channel is opaque; one with it is not looked through for a clear pixel.
        var opaque = image.Format == PixelFormat.UncompressedR8G8B8;
        PixelPrep.Prepare(ref image);
        return new Decoded(image, opaque);
    }

    private readonly record struct Decoded(Image Image, bool Opaque);

    public void Dispose()
    {
        foreach (var job in _pending.Values)
        {
            try { RL.UnloadImage(job.GetAwaiter().GetResult().Image); }
            catch (Exception e) { Log?.Exception(e); }
        }
        _pending.Clear();
        foreach (var (_, image) in _staged) RL.UnloadImage(image);
        _staged.Clear();
        _partial.Clear();
        foreach (var p in _loaded)
        {
            if (p.Native is Slot { Texture.Id: not 0 } s) RL.UnloadTexture(s.Texture);
            p.Native = null;
        }
        _loaded.Clear();
    }

    private sealed class Slot(Texture2D texture)
    {
        public Texture2D Texture { get; set; } = texture;
        public bool RepeatU { get; set; }
        public bool RepeatV { get; set; }
        // Set where the largest levels were left out: the file they come from and how many.
        public string? File { get; init; }
        public int Skipped { get; set; }
    }
}
