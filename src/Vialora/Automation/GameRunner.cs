using Vialora.Platform;
using Vialora.Platform.Audio;
using Vialora.Platform.Logging;
using Vialora.Platform.Raylib;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;
using Vialora.Scenes;

namespace Vialora.Automation;

/// <summary>
/// The whole life of one run: arguments, data folder, log, store, host, engine, scene, script, quit.
/// Everything that can be refused is refused before the data folder is touched.
/// </summary>
public sealed class GameRunner
{
    public const string LogFileName = "vialora.log";

    /// <summary>What a second start on a data folder in use prints, alone, before it exits 1.</summary>
    public const string AlreadyRunning = "Vialora is already running with this data folder";

    private readonly RunOptions _options;
    private readonly IReadOnlyList<ScriptCommand>? _script;
    private readonly TextWriter _stderr;
    private readonly Lock _finishGate = new();
    private Logger? _logger;
    private SqliteStore? _store;
    private DataFolderLock? _folderLock;
    private IGameHost? _host;
    private Engine? _engine;
    private bool _finished;
    private float _loadStart;

    /// <summary>Seconds since the process started, the clock of the overlay's load-time stamps.</summary>
    internal static float ProcessSeconds() => (float)Platform.Hosting.ProcessClock.Seconds;

    private GameRunner(RunOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter stderr)
    {
        _options = options;
        _script = script;
        _stderr = stderr;
    }

    /// <summary>Runs the game as the executable does; returns the exit status.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        StartupTrace.Mark("main");
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            stdout.Write(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        switch (parsed.Action)
        {
            case StandaloneAction.Version:
                stdout.WriteLine($"Vialora {BuildVersion.Text}");
                return ExitCodes.Ok;
            case StandaloneAction.InstallDesktop:
                return Desktop.Install.DesktopInstallRun.Install(stdout, stderr);
            case StandaloneAction.UninstallDesktop:
                return Desktop.Install.DesktopInstallRun.Uninstall(stdout, stderr);
        }
        if (parsed.Error != null || parsed.Options == null)
        {
            stderr.WriteLine(OneLine(parsed.Error ?? "bad arguments"));
            return ExitCodes.Usage;
        }
        var options = parsed.Options;
        var problem = CheckFiles(options, out var script);
        if (problem != null)
        {
            stderr.WriteLine(OneLine(problem));
            return ExitCodes.Usage;
        }
        StartupTrace.Mark("options read");
        if (options.PostDueReminders) return ReminderRun.Run(options, stdout, stderr);
        NativeHeap.LimitArenas();
        if (!options.Headless) WindowGameHost.BeginOpening();
        return new GameRunner(options, script, stderr) { _loadStart = ProcessSeconds() }.Run();
    }

    /// <summary>The files named on the command line must be usable before anything is created; the script is read whole.</summary>
    internal static string? CheckFiles(RunOptions options, out IReadOnlyList<ScriptCommand>? script)
    {
        script = null;
        if (options.LevelsDir != null && !Directory.Exists(options.LevelsDir))
            return $"--levels {options.LevelsDir}: no such folder";
        if (options.AdsConfigPath is { } ads)
        {
            try { options.AdsConfig = Ads.Network.TestAdsConfig.Load(ads); }
            catch (FormatException e) { return $"--ads-config {ads}: {e.Message}"; }
        }
        if (options.ScriptPath == null) return null;
        try
        {
            script = ScriptParser.ParseFile(options.ScriptPath, out var problem);
            return script == null ? $"--script {options.ScriptPath}: {problem}" : null;
        }
        catch (ScriptParseException e) { return e.Message; }
    }

    private int Run()
    {
        // Two games on one folder would overwrite each other's settings key by key; the second one leaves.
        _folderLock = DataFolderLock.TryTake(_options.ResolvedDataDir, out var held, out var lockProblem);
        if (held)
        {
            _stderr.WriteLine(AlreadyRunning);
            return ExitCodes.Failed;
        }
        try { return RunLocked(lockProblem); }
        finally { _folderLock?.Dispose(); }
    }

    private int RunLocked(string? lockProblem)
    {
        using var stop = new StopRequest();
        stop.Listen();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        var code = ExitCodes.Ok;
        try
        {
            if (!Start(stop, out var sceneFailed)) return stop.Requested ? stop.ExitCode : ExitCodes.Failed;
            if (_folderLock == null) _logger?.Warning($"the data folder could not be locked ({lockProblem}); nothing keeps a second game off it");
            var runner = new ScriptRunner(_engine!, _host!, stop, _stderr);
            if (_script != null) code = runner.Run(_script);
            else if (!_options.Headless) code = runner.RunUntilClosed();
            else
            {
                _host!.RunFrame();
                _stderr.WriteLine("headless run without --script: one frame run, then quit");
            }
            if (sceneFailed && code == ExitCodes.Ok) code = ExitCodes.Failed;
            Finish(stop.Requested ? $"signal {stop.Signal}" : $"exit status {code}");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the player's settings are still committed on the way out.
            _logger?.Exception(e);
            _stderr.WriteLine(OneLine($"unexpected error: {e.GetType().Name}: {e.Message}"));
            code = ExitCodes.Failed;
            Finish("unexpected error");
        }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }
        return code;
    }

    private bool Start(StopRequest stop, out bool sceneFailed)
    {
        if (_options.Headless)
        {
            _host = new HeadlessGameHost();
            sceneFailed = !Build(_host.Audio);
            _host.Attach(_engine!);
            return true;
        }
        // Opening the window is mostly waiting on the display; the store and the scene are built meanwhile.
        // Nothing in the engine is tied to a thread, and the build is over before the first frame touches it.
        StartupJitProfile.Start(_options.ResolvedCacheDir);
        StartupTrace.Mark("folder locked");
        var audio = new LateAudioDevice();
        var pictures = new EarlyPictures();
        var build = Task.Run(() =>
        {
            var built = Build(audio);
            StartupTrace.Mark("scene built");
            pictures.Start(_engine!);
            return built;
        });
        // A signal while a silent display is waited for ends the start as one between frames would.
        _host = WindowGameHost.TryOpen(out var error, pictures, _options.ResolvedCacheDir, () => stop.Requested);
        sceneFailed = !build.GetAwaiter().GetResult();
        if (_host == null && error == RaylibHost.StoppedOpening)
        {
            pictures.Discard();
            Finish($"signal {stop.Signal}");
            return false;
        }
        if (_host == null)
        {
            pictures.Discard();
            _logger?.Error($"no window: {error}");
            _stderr.WriteLine(OneLine($"no window: {error}"));
            Finish("no window");
            return false;
        }
        if (_host.Audio != null) audio.Bind(_host.Audio);
        _host.Attach(_engine!);
        return true;
    }

    /// <summary>Data folder, log, store, engine and the play scene; false when the scene could not be built.</summary>
    private bool Build(IAudioDevice? audio)
    {
        var dataDir = _options.ResolvedDataDir;
        _logger = new Logger();
        string? folderProblem = null;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store and the log report this themselves and carry on in memory.
            folderProblem = $"data folder {dataDir} could not be created ({e.Message})";
        }
        RemoveOldFontCache(dataDir);
        _logger.OpenFile(Path.Combine(dataDir, LogFileName));
        var logger = _logger;
        string? storeProblem = null;
        _store = SqliteStore.Open(dataDir, message =>
        {
            storeProblem ??= message;
            logger.Write(LogType.Error, message, "");
        }, message => logger.Write(LogType.Warning, message, ""));
        // The log saying so may be in memory too: a whole game would be played and lost without a word.
        if (!_store.IsPersistent)
            _stderr.WriteLine(OneLine($"nothing of this run will be saved: {folderProblem ?? storeProblem ?? $"the settings store in {dataDir} could not be opened"}"));
        else if (folderProblem != null)
            _stderr.WriteLine(OneLine(folderProblem));
        foreach (var (key, value) in _options.Prefs)
        {
            if (value is int i) _store.SetInt(key, i);
            else _store.SetString(key, (string)value);
        }
        _store.Commit();

        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"));
        if (_options.LevelsDir != null) resources.Mount("VialoraLevels", _options.LevelsDir);

        _engine = new Engine(_store, resources, audio, _logger, HostServices.Build(_options));
        DevTools.LoadTime.Of(_engine).StartTime = _loadStart;
        try
        {
            PlayScene.Build(_engine);
            return true;
        }
        catch (Exception e)
        {
            // The run goes on without a board, so a dump still shows the log of what failed.
            _logger?.Exception(e);
            _stderr.WriteLine(OneLine($"the play scene could not be built: {e.GetType().Name}: {e.Message}"));
            return false;
        }
    }

    // Earlier builds kept the rasterised font (some 11 MB) in the data folder; it is rebuilt in the cache folder now.
    private static void RemoveOldFontCache(string dataDir)
    {
        var old = Path.Combine(dataDir, "font-atlas.bin");
        try
        {
            if (RegularFile.KindOf(old, followLinks: false) == RegularFile.Kind.Regular) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only space is lost.
        }
    }

    /// <summary>The quit handling and the release of everything, exactly once.</summary>
    private void Finish(string reason)
    {
        lock (_finishGate)
        {
            if (_finished) return;
            _finished = true;
            if (_engine != null)
            {
                _logger?.Log($"quit ({reason})");
                try { _engine.Quit(); }
                catch (Exception e) { _logger?.Exception(e); }
                _engine.Dispose();
            }
            else
            {
                _store?.Dispose();
                _logger?.Dispose();
            }
            _host?.Dispose();
        }
    }

    // Reached when the process ends while the game still runs (Environment.Exit, an unanswered second signal).
    private void OnProcessExit(object? sender, EventArgs e)
    {
        try { Finish("process exit"); }
        catch (Exception) { /* The process is going away; nothing is left to tell. */ }
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
