namespace Vialora.Platform.Logging;

/// <summary>
/// The platform log of one run: kept in memory, passed to subscribers and written to a file.
/// Safe to call from any thread; <see cref="Received"/> fires on the calling thread.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private Func<double> _clock = static () => 0;

    /// <summary>Raised for every entry after it is stored.</summary>
    public event Action<LogEntry>? Received;

    /// <summary>Also echo entries to standard error (tools and debugging).</summary>
    public bool EchoToConsole { get; set; }

    internal void SetClock(Func<double> clock) => _clock = clock;

    /// <summary>Starts writing this run's log to <paramref name="path"/>; the previous run's file is kept beside it.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A rename moves a link itself (File.Exists sees even a dangling one), and the new file is made afresh.
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            _file = new StreamWriter(Resources.RegularFile.CreateNew(path)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogType.Warning, $"log file {path} could not be opened: {e.Message}", "");
        }
    }

    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (_gate) return _entries.ToArray();
    }

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    public void Write(LogType type, string message, string stack)
    {
        var entry = new LogEntry(type, message, stack, _clock());
        lock (_gate)
        {
            _entries.Add(entry);
            try
            {
                _file?.WriteLine($"[{entry.RealTime,9:F3}] {type}: {message}");
                if (stack.Length > 0) _file?.WriteLine(stack);
            }
            catch (IOException) { _file = null; }
        }
        if (EchoToConsole) Console.Error.WriteLine($"{type}: {message}");
        Received?.Invoke(entry);
    }

    public void Log(string message) => Write(LogType.Log, message, "");
    public void Warning(string message) => Write(LogType.Warning, message, "");
    /// <summary>An error, with the stack of its caller (readers of the log want to know where it came from).</summary>
    public void Error(string message) => Write(LogType.Error, message, CallerStack());

    public void Assert(bool condition, string message)
    {
        if (!condition) Write(LogType.Assert, message, CallerStack());
    }

    public void Exception(Exception e) =>
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    // Starts at the caller, whatever was inlined; method names only, which costs far less than file and line lookups.
    private static string CallerStack()
    {
        var frames = new System.Diagnostics.StackTrace(0, false);
        var skip = 0;
        while (skip < frames.FrameCount && frames.GetFrame(skip)?.GetMethod()?.DeclaringType == typeof(Logger)) skip++;
        return new System.Diagnostics.StackTrace(skip, false).ToString().TrimEnd();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
