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
    private readonly Dictionary<Picture, Task<Image>> _pending = new();
    // Partly uploaded pictures and their whole decoded chain, kept until the rest goes up.
    private readonly List<(Slot Slot, Image Image)> _staged = new();

    /// <summary>
    /// The canvas scale that the pictures loaded now are first drawn at, or 0 to load every picture whole. While
    /// set, big pictures load only the mip levels that scale samples; <see cref="CompleteStaged"/> loads the rest.
    /// </summary>
    public float StageScale { get; set; }

    /// <summary>True while some picture has only part of its mip chain on the GL.</summary>
    public bool HasStaged => _staged.Count > 0;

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
        Image image;
        if (_pending.Remove(picture, out var job)) image = job.GetAwaiter().GetResult();
        else image = Decode(picture.File);
        if (image.Data == null)
        {
            Log?.Warning($"picture {picture.Path} could not be decoded");
            return new Slot(default);
        }
        var skip = StageScale > 0 && (long)image.Width * image.Height * Mipmaps.BytesPerPixel(image.Format) >= StagedUpload.MinBytes
            ? StagedUpload.LevelsToSkip(StageScale, image.Width, image.Height) : 0;
        var slot = new Slot(Upload(image, skip));
        if (skip > 0) _staged.Add((slot, image));
        else RL.UnloadImage(image);
        StartupTrace.Mark($"texture {picture.Path} loaded");
        return slot;
    }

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
        if (_staged.Count == 0) return false;
        // Draws still queued name the old textures.
        Rlgl.DrawRenderBatchActive();
        foreach (var (slot, image) in _staged)
        {
            var old = slot.Texture;
            slot.Texture = Upload(image, 0);
            RL.UnloadImage(image);
            if (slot.RepeatU) Rlgl.TextureParameters(slot.Texture.Id, GlWrapS, GlRepeat);
            if (slot.RepeatV) Rlgl.TextureParameters(slot.Texture.Id, GlWrapT, GlRepeat);
            if (old.Id != 0) RL.UnloadTexture(old);
        }
        _staged.Clear();
        return true;
    }

    // Any thread: raylib's image functions are plain CPU code.
    private static unsafe Image Decode(string file)
    {
        var image = RL.LoadImage(file);
        if (image.Data == null) return image;
        PixelPrep.Prepare(ref image);
        return image;
    }

    public void Dispose()
    {
        foreach (var job in _pending.Values)
        {
            try { RL.UnloadImage(job.GetAwaiter().GetResult()); }
            catch (Exception e) { Log?.Exception(e); }
        }
        _pending.Clear();
        foreach (var (_, image) in _staged) RL.UnloadImage(image);
        _staged.Clear();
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
    }
}
