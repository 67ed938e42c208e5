using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vialora.Platform.Audio;
using Vialora.Platform.Hosting;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>The game window: opens it, feeds input to the engine, draws the scene, presents at 60 fps.</summary>
public sealed class RaylibHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const ConfigFlags WindowFlags = ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow;
    private const float MaxFrameTime = 0.1f;
    private const float ShakeAmplitude = 8f;

    private readonly Task<FontAtlas.Pixels?> _fontJob;
    private readonly TextureCache _textures;
    private readonly FramePacer _pacer = new();
    private readonly WindowPlacement _placement = new();
    private readonly ImGuiRenderer _tools = new();
    private int _appliedVSync = 1;
    // VIALORA_FIXED_STEP=1: every frame advances the clocks by exactly 1/60 s, so windowed screenshots of moving
    // scenes can be compared run to run.
    private readonly bool _fixedStep = Environment.GetEnvironmentVariable("VIALORA_FIXED_STEP") == "1";
    // A frame whose scene would draw the same pixels as the one on screen is not drawn (VIALORA_IDLE=0: always drawn).
    private readonly bool _skipUnchanged = Environment.GetEnvironmentVariable("VIALORA_IDLE") != "0";
    // The scene under an opaque tool window is not drawn (VIALORA_OCCLUDE=0: drawn all the same).
    private readonly bool _occlude = Environment.GetEnvironmentVariable("VIALORA_OCCLUDE") != "0";
    // Even unchanged, the window is drawn again now and then: a window system without a compositor may have lost it.
    private static readonly long RefreshTicks = 2 * Stopwatch.Frequency;
    // VIALORA_REST=0: a still scene is stepped at the frame rate all the same.
    private readonly bool _rests = Environment.GetEnvironmentVariable("VIALORA_REST") != "0" && Environment.GetEnvironmentVariable("VIALORA_FIXED_STEP") != "1";
    private const int StillFramesBeforeRest = 3;

    // The drawn frames when the C heap was last trimmed, and when: a rest after drawing gives back what the GL freed,
    // at most every few seconds, as the walk over the heap costs a little.
    private long _trimmedAtFrame = -1;
    private long _trimmedAt;
    private const double TrimEverySeconds = 2;

    private void TrimOnRest()
    {
        if (Stats.DrawnFrames == _trimmedAtFrame) return;
        var now = Stopwatch.GetTimestamp();
        if (_trimmedAtFrame >= 0 && Stopwatch.GetElapsedTime(_trimmedAt, now).TotalSeconds < TrimEverySeconds) return;
        CollectAfterBurst();
        NativeHeap.Trim();
        _trimmedAtFrame = Stats.DrawnFrames;
        _trimmedAt = now;
    }

    // Allocated bytes when the managed heap was last given back. A rest after megabytes of short-lived objects (a
    // long undo history read) would hold them until the next collection, which a game at rest
    // may not reach for minutes: one full collection there, a few ms while nothing moves, returns the pages.
    private long _collectedAtBytes;
    private const long BurstBytes = 4 << 20;

    private void CollectAfterBurst()
    {
        if (GC.GetTotalAllocatedBytes() - _collectedAtBytes < BurstBytes) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _collectedAtBytes = GC.GetTotalAllocatedBytes();
    }

    // The longest rest: how late anything stepped by the frame and not scheduled (a callback posted from another
    // thread, a component's own polling) may be seen. The step after a rest may be that long; others are capped
    // at MaxFrameTime, so a stall does not jump the game ahead.
    private const double RestCap = 0.2;
    private double _rested;
    private int _still;
    private ulong _shownHash;
    private ulong _shownToolsHash;
    private bool _shown;
    private long _lastPresent;
    private bool _toolsShown;
    private bool _probed;
    private LayerCache? _cache;
    private SceneRenderer? _renderer;
    private Supersampler? _supersampler;
    private readonly bool _supersampleFrames;
    private Engine? _engine;
    private Letterbox _box;
    private bool _focused;
    private bool _fontTaken;
    private FontAtlas? _font;
    private bool _disposed;
    private bool _windowGone;
    private readonly (int Width, int Height) _maxViewport;
    private bool _tooLarge;
    // Made once: a method group passed as a delegate allocates a new one on every frame.
    private readonly Func<Vector2, (Vector2 Canvas, bool Inside)> _toCanvas;

    private RaylibHost(Task<FontAtlas.Pixels?> fontJob, TextureCache textures)
    {
        _fontJob = fontJob;
        _textures = textures;
        _box = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
        _supersampleFrames = Environment.GetEnvironmentVariable("VIALORA_SUPERSAMPLE") == "1";
        _toCanvas = ToCanvas;
        _maxViewport = GlLimits.MaxViewport();
        StartupTrace.Mark("host made");
    }

    /// <summary>
    /// Begins trying the display on a thread of its own, so that what the game does before opening the window
    /// overlaps the connection; <see cref="TryOpen"/> then waits for that try. Call once a window is sure to be wanted.
    /// </summary>
    public static void BeginOpening() => DisplayProbe.Begin();

    /// <summary>The reason <see cref="TryOpen"/> gives when its <c>stopped</c> ended the wait for the display.</summary>
    public const string StoppedOpening = DisplayProbe.Stopped;

    /// <summary>Opens the window; the audio device (or silence) follows its first frame. Null with a reason when no window can be had.</summary>
    /// <param name="early">Pictures whose decoding began while the window opened; the window takes them over when it opens.</param>
    /// <param name="cacheDir">The cache folder, where the rasterised font is kept between runs; null keeps none.</param>
    /// <param name="stopped">Asked while the display is waited for: true gives up the window at once (<see cref="StoppedOpening"/>).</param>
    public static RaylibHost? TryOpen(out string error, EarlyPictures? early = null, string? cacheDir = null, Func<bool>? stopped = null)
    {
        if (DisplayProbe.Problem(stopped) is { } problem)
        {
            error = problem;
            return null;
        }
        StartupTrace.Mark("display probed");
        var textures = early?.Cache ?? new TextureCache();
        error = "";
        StartupTrace.Mark("window host opening");
        // The font rasterises while the window opens; the first frame with text picks it up.
        var cacheFile = cacheDir == null ? null : Path.Combine(cacheDir, FontAtlasCache.FileName);
        var fontJob = Task.Run(() => LoadFontPixels(cacheFile));
        try
        {
            SetLogLevel();
            RL.SetConfigFlags(WindowFlags);
            X11Errors.Install();
            StartupTrace.Mark("init window");
            RL.InitWindow(DefaultWidth, DefaultHeight, "Vialora");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"raylib could not be loaded: {e.Message}";
            DiscardFont(fontJob);
            return null;
        }
        finally { DisplayProbe.Release(); }
        if (!RL.IsWindowReady())
        {
            error = "no window could be opened (is there a display?)";
            DiscardFont(fontJob);
            return null;
        }
        StartupTrace.Mark("window open");
        X11Errors.Install();
        // Frames are paced by the host, which reads input between them (FramePacer); raylib's own wait would
        // sleep through short clicks, and so would a swap that waits for the vertical blank.
        RL.SetTargetFPS(0);
        // Escape is the game's back key, not a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        return new RaylibHost(fontJob, textures);
    }

    // Set by the font job, which runs before there is an engine log to write to; logged when the font is taken.
    private static volatile string? _fontCacheWarning;

    // A shipped font wins over the cache of another; else the cache names the system font it was made from, and the
    // system lookup (a process per family tried) is skipped while that file is unchanged.
    private static FontAtlas.Pixels? LoadFontPixels(string? cacheFile)
    {
        var bundled = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var shipped = FontLocator.Shipped(bundled);
        if (cacheFile != null && FontAtlasCache.TryRead(cacheFile, shipped) is { } cached) return cached;
        var file = shipped ?? FontLocator.Find(bundled);
        if (file == null) return null;
        var pixels = FontAtlas.Rasterise(file);
        if (pixels != null && cacheFile != null) _fontCacheWarning = FontAtlasCache.Write(cacheFile, file, pixels);
        return pixels;
    }

    /// <summary>raylib's own log shows warnings only, unless VIALORA_RAYLIB_LOG=1.</summary>
    internal static void SetLogLevel() =>
        RL.SetTraceLogLevel(Environment.GetEnvironmentVariable("VIALORA_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);

    /// <summary>
    /// Raylib's audio, or silence when no device opens. Opened once the first frame is out (a sound server can
    /// take a while to answer); silent until then, when nothing the player did can have made a sound yet.
    /// </summary>
    public IAudioDevice Audio => _audio;

    private readonly LateAudioDevice _audio = new();

    public FrameStats Stats { get; } = new();

    /// <summary>
    /// With VIALORA_TIME_TOOLS=1 (benchmarks): milliseconds the last frame's tool windows took to draw, the GL
    /// finished before and after them, so the figure holds their rasterising too. 0 otherwise.
    /// </summary>
    public double LastToolsDrawMs { get; private set; }

    /// <summary>Times a still tool window's picture was drawn again (see <see cref="ImGuiRenderer"/>).</summary>
    public long ToolPictureRebuilds => _tools.Rebuilds;

    /// <summary>Live scene draws the last frame skipped because an opaque tool window hid them.</summary>
    public int LastHiddenDraws => _cache?.LastHiddenDraws ?? 0;

    /// <summary>Drawn over the scene in every drawn frame (a developer overlay); GL thread, between the scene and the present.</summary>
    public Action? Overlay { get; set; }

    /// <summary>Asked once a frame: true when what the overlay shows has changed and the frame must be drawn.</summary>
    public Func<bool>? OverlayNeedsRedraw { get; set; }

    /// <summary>The player closed the window.</summary>
    public bool ShouldClose => _disposed || _windowGone || RL.WindowShouldClose();

    /// <summary>Binds the engine whose scene the window shows and whose input it feeds.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        _textures.Log = engine.Logger;
        _pacer.Input.Log = engine.Logger;
        StartupTrace.Mark("engine attached");
        _renderer ??= new SceneRenderer(LoadFont, _textures);
        StartupTrace.Mark("shader compiled");
        _renderer.Prefetch(engine);
        if (!_renderer.ClipsMasks) _engine?.Logger.Warning("scene shader refused by the driver: masks do not clip");
        _focused = RL.IsWindowFocused();
        _placement.Restore(engine.Store);
        UpdateScreen(engine);
        // The first frame loads big pictures and the font only down from the mip level it draws them at.
        if (Stats.FirstFrameMs == 0) _textures.StageScale = _box.Scale;
        // The tool windows read best in a plain fixed-width face, sized to the window as it opened.
        engine.Gui.UseFont(FontLocator.FindToolFace, Math.Clamp(MathF.Round(_box.RenderHeight / 60f), 13f, 28f));
    }

    /// <summary>
    /// One real frame: input, engine step with the real frame time, then draw and present, unless the scene would
    /// draw exactly what is on screen already; in between, input is read until the next frame is due. A frame that
    /// draws nothing ends its wait at once on a click, a key or a resize. The engine steps every frame either way,
    /// so clocks, timers and updates run as always.
    /// </summary>
    public void RunFrame()
    {
        if (_disposed) return;
        var engine = _engine ?? throw new InvalidOperationException("RunFrame before Attach");
        var t0 = Stopwatch.GetTimestamp();
        X11Errors.Drain(engine.Logger);
        if (X11Errors.WindowGone())
        {
            // Nothing can be shown or clicked any more; left running, the game would go on unseen for ever.
            _windowGone = true;
            _engine?.Logger.Warning("the window was destroyed by another program: the game closes");
            return;
        }
        UpdateScreen(engine);
        var dt = _pacer.BeginFrame();
        if (_fixedStep) dt = 1f / 60f;
        ApplyFrameRate(engine);
        if (_rested > 0 && dt > 1f / 60f && _pacer.Input.HasEvents && !_fixedStep)
        {
            // A click that ends a rest: the clock first catches up on the rest alone, so what the click starts
            // begins with one frame's step, not with the whole rest at once.
            engine.Step(MathF.Min(dt - 1f / 60f, (float)_rested + MaxFrameTime));
            dt = 1f / 60f;
        }
        var focusChanged = PollInput(engine);
        if (Stats.FirstFrameMs == 0) engine.DeferNextCommit();
        engine.Step(dt > 0 ? MathF.Min(dt, MathF.Max(MaxFrameTime, (float)_rested + MaxFrameTime)) : 1f / 60f);
        _rested = 0;
        engine.RunGuiPass();
        var first = Stats.FirstFrameMs == 0;
        if (first)
        {
            StartupTrace.Mark("first step done");
            // The first step may have built more of the scene than Attach saw.
            _renderer!.Prefetch(engine);
        }
        var shake = Shake(engine);
        var hash = _renderer!.Collect(engine, _box, shake);
        // The tool windows are immediate-mode: built every frame while shown, and drawn when what they built differs
        // from what is on screen (a new line, a hover, the overlay's numbers), and once more as they go.
        // VIALORA_TOOL_CACHE=0: drawn every frame while shown.
        var tools = engine.Gui.Shown;
        var toolsHash = tools && _tools.Caches ? _tools.FrameHash(engine.Gui, _box.RenderWidth, _box.RenderHeight) : 0;
        var toolsChanged = tools && (toolsHash == 0 || toolsHash != _shownToolsHash || engine.Gui.FontTextureWanted);
        var redraw = engine.TakeRedrawRequest() | toolsChanged | tools != _toolsShown | (OverlayNeedsRedraw?.Invoke() ?? false);
        _toolsShown = tools;
        var drawn = !TooLarge() && (!_skipUnchanged || !_shown || hash != _shownHash || redraw || focusChanged || t0 - _lastPresent > RefreshTicks);
        if (drawn)
        {
            if (!first) CompleteStaged();
            RL.BeginDrawing();
            if (!first || _supersampleFrames) ProbeMultisampling();
            // What the tool windows will cover is known now, from this frame's interface pass.
            var hidden = tools && _occlude ? _tools.Hidden(engine.Gui, _box.RenderWidth, _box.RenderHeight) : default;
            if (first) StartupTrace.Mark("render");
            Render(engine, _supersampleFrames, collected: true, hidden);
            if (first) StartupTrace.Mark("rendered");
            // The tool windows are a separate last step, drawn over whatever the scene drawing left.
            if (ToolTiming.Enabled) ToolTiming.Begin();
            _tools.Draw(engine.Gui, _box.RenderWidth, _box.RenderHeight);
            if (ToolTiming.Enabled) LastToolsDrawMs = ToolTiming.End();
            Overlay?.Invoke();
            _pacer.FinishDrawing();
            if (first) StartupTrace.Mark("finished");
            RL.EndDrawing();
            // The first frame is out now, as a bare window's is at the end of its EndDrawing.
            if (first) Stats.FirstFrameMs = ProcessClock.Seconds * 1000;
            // The whole frame: update, draw, the GL's drawing finished, and present; not the wait for the next one.
            Stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            _still = 0;
            _pacer.AfterPresent(engine.Clock.TargetFrameRate);
            _shownHash = hash;
            _shownToolsHash = toolsHash;
            _shown = true;
            _lastPresent = t0;
            Stats.DrawnFrames++;
        }
        else
        {
            // A scene that stood still for a few frames, with nothing moving in the engine, rests: no step until
            // input comes or the next timer is due. Tool windows are immediate-mode and keep their frames.
            _still++;
            var rest = _rests && _still >= StillFramesBeforeRest && !tools ? RestStep.Seconds(engine, RestCap) : 0;
            _rested = rest;
            if (rest > 0) TrimOnRest();
            _pacer.Idle(engine.Clock.TargetFrameRate, rest);
        }
        Stats.AddCpu(FrameStats.ProcessCpuMs());
        if (first)
        {
            // A first frame that was not drawn (a window larger than the GL draws) ends here all the same.
            if (Stats.FirstFrameMs == 0) Stats.FirstFrameMs = ProcessClock.Seconds * 1000;
            // Pictures loaded from here on go up whole; those of the first frame get the rest of their levels
            // at the next drawn frame.
            _textures.StageScale = 0;
            engine.CommitDeferred();
            StartupTrace.Mark("first frame presented");
            // The icon is decoded and sent to the window manager once there is something to look at.
            WindowState.SetIcon();
            var device = RaylibAudioDevice.Open(out var audioWarning);
            if (device is RaylibAudioDevice opened) opened.Log = engine.Logger;
            _audio.Bind(device);
            if (audioWarning != null) engine.Logger.Warning(audioWarning);
            StartupTrace.Mark("audio open");
        }
    }

    /// <summary>
    /// True while the framebuffer is larger than the GL draws: such frames are not drawn (the game steps on as ever),
    /// and the first one that fits again is.
    /// </summary>
    private bool TooLarge()
    {
        var (w, h) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        var over = w > _maxViewport.Width || h > _maxViewport.Height;
        if (over && !_tooLarge)
            _engine?.Logger.Warning($"the window is {w} x {h} pixels, more than the GL draws ({_maxViewport.Width} x {_maxViewport.Height}): nothing is drawn until it is smaller");
        _tooLarge = over;
        if (over) _shown = false;
        return over;
    }

    /// <summary>
    /// The multisampling hint is only a wish; without it edges would stair-step. Where it is missing the GL is almost
    /// always software, too slow for four times the pixels every frame: then only screenshots are supersampled.
    /// VIALORA_SUPERSAMPLE=1 supersamples every frame, 0 never. The probe draws into the back buffer, so it runs
    /// before a frame draws, and after the first frame is on screen, off the start-up path.
    /// </summary>
    private void ProbeMultisampling()
    {
        if (_probed) return;
        _probed = true;
        var ss = Environment.GetEnvironmentVariable("VIALORA_SUPERSAMPLE");
        if (ss != "0" && (ss == "1" || !MultisampleProbe.EdgesAreSmooth())) _supersampler = new Supersampler();
        if (_supersampler != null && !_supersampleFrames) _engine?.Logger.Log("window has no multisampling: screenshots are drawn at twice the size and filtered down");
        // What stands still is drawn once into a texture (VIALORA_LAYER_CACHE=0: never, 1: always). Not where the window
        // is multisampled: the texture is not, and fast GL gains little from it.
        var cache = Environment.GetEnvironmentVariable("VIALORA_LAYER_CACHE");
        var noMultisampling = _supersampler != null || (ss == "0" && !MultisampleProbe.EdgesAreSmooth());
        if (_renderer != null && cache != "0" && (cache == "1" || noMultisampling) && !_supersampleFrames) _cache = new LayerCache(_renderer);
    }

    /// <summary>Writes what the window shows as a PNG at <paramref name="path"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_disposed || _engine == null || _renderer == null) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine?.Logger.Warning($"screenshot {path}: {e.Message}");
            return false;
        }
        ProbeMultisampling();
        // Supersampled shots are drawn at twice the size: they need every mip level, also of what this shot is
        // the first to load.
        var drawScale = _textures.DrawScale;
        if (_supersampler != null) _textures.DrawScale = drawScale * 2;
        CompleteStaged();
        var stage = _textures.StageScale;
        _textures.StageScale = 0;
        try { return DrawShot(path); }
        finally
        {
            _textures.StageScale = stage;
            _textures.DrawScale = drawScale;
        }
    }

    private unsafe bool DrawShot(string path)
    {
        var engine = _engine!;
        // raylib sizes its pixel buffer in an int: a larger screen (a window stretched to 40000 px) would be read
        // past the buffer's end. Nor is a frame drawn that the GL cannot draw whole. Checked first: nothing is drawn
        // at twice that size either.
        var scale = RL.GetWindowScaleDPI();
        var (w, h) = ((long)(RL.GetScreenWidth() * scale.X), (long)(RL.GetScreenHeight() * scale.Y));
        if (w * h * 4 > int.MaxValue || RL.GetRenderWidth() > _maxViewport.Width || RL.GetRenderHeight() > _maxViewport.Height)
        {
            _engine?.Logger.Warning($"screenshot {path}: the window is too large to read ({w} x {h} pixels)");
            return false;
        }
        // After a present the back buffer holds nothing defined: the same scene is drawn into it again to read it.
        // Drawn the way a frame is: where no supersampling is done, the scene under an opaque tool window is left out too.
        var hidden = engine.Gui.Shown && _occlude ? _tools.Hidden(engine.Gui, _box.RenderWidth, _box.RenderHeight) : default;
        Render(engine, supersample: true, collected: false, hidden);
        _tools.Draw(engine.Gui, _box.RenderWidth, _box.RenderHeight);
        var image = RL.LoadImageFromScreen();
        var ok = image.Data != null && ExportShot(image, path);
        RL.UnloadImage(image);
        if (!ok) _engine?.Logger.Warning($"screenshot {path} could not be written");
        return ok;
    }

    // A PNG goes through a temporary file made afresh and a rename, so no link or pipe at either name is written
    // through; raylib's own export opens the path as it finds it, and stays for the other formats it knows.
    private unsafe bool ExportShot(Image image, string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return RL.ExportImage(image, path);
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) return false;
        try
        {
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            RegularFile.WriteReplacing(path, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine?.Logger.Warning($"screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            RL.MemFree(png);
        }
    }

    private void Render(Engine engine, bool supersample, bool collected, PixelRect hidden = default)
    {
        var shake = Shake(engine);
        if (supersample && _supersampler != null)
        {
            var large = _supersampler.Begin(_box.RenderWidth, _box.RenderHeight);
            if (_supersampler.Valid)
            {
                _renderer!.DrawFrame(engine, large, shake);
                _supersampler.End(_box.RenderWidth, _box.RenderHeight);
                return;
            }
            RL.EndTextureMode();
            _engine?.Logger.Warning("no render texture for anti-aliasing: edges will be hard");
            _supersampler.Dispose();
            _supersampler = null;
        }
        if (!collected) _renderer!.Collect(engine, _box, shake);
        if (_cache != null) _cache.Draw(_box, shake, Stopwatch.GetTimestamp(), hidden);
        else _renderer!.DrawCollected(_box, shake);
    }

    private void UpdateScreen(Engine engine)
    {
        WindowState.Apply(engine.Screen);
        _box = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
        _textures.DrawScale = _supersampleFrames ? 2 * _box.Scale : _box.Scale;
        var s = engine.Screen;
        s.Width = _box.RenderWidth;
        s.Height = _box.RenderHeight;
        s.Dpi = 96f * RL.GetWindowScaleDPI().X;
        s.SafeArea = (0, 0, Canvas.Width, Canvas.Height);
        s.CanvasScale = _box.Scale;
        s.CanvasOffset = new Vector2(_box.OffsetX, _box.OffsetY);
        s.Shape = _box.Shape;
        WindowState.Report(s, _box);
        _placement.Track(engine.Store);
    }

    // The engine's vertical sync setting (the overlay switches it) reaches the window here. The window starts
    // without it, so input is read while a frame waits; a count of 1 is only applied once the setting changes.
    private void ApplyFrameRate(Engine engine)
    {
        // The frame rate itself is the pacer's, read each frame; only vertical sync is the window's.
        var clock = engine.Clock;
        if (clock.VSyncCount != _appliedVSync)
        {
            _appliedVSync = clock.VSyncCount;
            if (_appliedVSync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Hands the input read since the last frame to the engine; true when the window gained or lost focus.</summary>
    private bool PollInput(Engine engine)
    {
        _pacer.Input.Deliver(engine.Input, engine.Gui, _box.RenderWidth / (float)Math.Max(1, RL.GetScreenWidth()), _toCanvas);
        var focused = (bool)RL.IsWindowFocused();
        if (focused == _focused) return false;
        _focused = focused;
        engine.NotifyPause(!focused);
        return true;
    }

    // Mouse positions are in window units; the letterbox is in framebuffer pixels.
    private (Vector2 Canvas, bool Inside) ToCanvas(Vector2 window)
    {
        var ratio = new Vector2(_box.RenderWidth / (float)Math.Max(1, RL.GetScreenWidth()), _box.RenderHeight / (float)Math.Max(1, RL.GetScreenHeight()));
        var inside = _box.TryScreenToCanvasTopLeft(window * ratio, out var canvas);
        return (canvas, inside);
    }

    // The vibration stand-in: the whole view jitters by a few pixels while it lasts.
    private static Vector2 Shake(Engine engine)
    {
        var t = engine.Clock.UnscaledTime;
        if (engine.Device.ShakeUntil <= t) return Vector2.Zero;
        return new Vector2(MathF.Sin((float)(t * 97.0)), MathF.Cos((float)(t * 83.0))) * ShakeAmplitude;
    }

    // The rest of the mip levels of what the first frame loaded partly; the layer cache then holds stale textures.
    private void CompleteStaged()
    {
        var done = _textures.CompleteStaged();
        done |= _font?.CompleteStaged() ?? false;
        if (done) _cache?.Drop();
    }

    private FontAtlas LoadFont()
    {
        _fontTaken = true;
        FontAtlas.Pixels? pixels = null;
        try { pixels = _fontJob.GetAwaiter().GetResult(); }
        catch (Exception e) { _engine?.Logger.Exception(e); }
        if (_fontCacheWarning is { } warning) _engine?.Logger.Warning(warning);
        _fontCacheWarning = null;
        StartupTrace.Mark("font rasterised");
        if (pixels != null)
        {
            var font = _font = FontAtlas.Upload(pixels, _textures.StageScale);
            StartupTrace.Mark("font uploaded");
            return font;
        }
        _engine?.Logger.Warning("no usable font file: text uses raylib's built-in font");
        return FontAtlas.BuiltIn();
    }

    private static void DiscardFont(Task<FontAtlas.Pixels?> job) =>
        job.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { } p) FontAtlas.Discard(p);
        }, TaskScheduler.Default);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cache?.Dispose();
        _cache = null;
        _renderer?.Dispose();
        _renderer = null;
        _tools.Dispose();
        _supersampler?.Dispose();
        _pacer.Dispose();
        if (!_fontTaken) DiscardFont(_fontJob);
        Audio.Dispose();
        RL.CloseWindow();
    }
}
