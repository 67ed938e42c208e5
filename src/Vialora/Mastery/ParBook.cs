using System.Collections.Concurrent;
using System.Globalization;
using Vialora.Levels;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Mastery;

/// <summary>
/// Par of every level: the table written by LevelTool beside the level files, and for the levels it does not hold
/// (generated ones, or a level folder without a table) a search on a worker thread, so no frame waits for it.
/// One book an engine; <see cref="Get"/> on the main thread, the workers only fill <see cref="_found"/>.
/// </summary>
internal sealed class ParBook
{
    /// <summary>The table's resource path (extension .tsv), among the level files.</summary>
    public const string TablePath = "VialoraLevels/par";

    /// <summary>Positions the worker's exact search may take; about a second at worst, and far past what the generator's levels need.</summary>
    public const int WorkerBudget = 1_000_000;

    private readonly Engine _engine;
    private Dictionary<int, FewestPours>? _table;
    private readonly ConcurrentDictionary<int, FewestPours?> _found = new();
    private readonly HashSet<int> _started = new();
    private readonly HashSet<int> _quickTried = new();

    private ParBook(Engine engine) => _engine = engine;

    /// <summary>Positions the search at a level's start may take before the worker takes over.</summary>
    public const int QuickBudget = 50_000;

    /// <summary>The book of <paramref name="engine"/>, made at its first use.</summary>
    public static ParBook Of(Engine engine) => engine.Parts.Get<ParBook>() ?? engine.Parts.SetIfAbsent(new ParBook(engine));

    /// <summary>Par of a level (from 0); null while its search runs, or when no solution was found at all.</summary>
    public FewestPours? Get(int level) => Get(level, search: true);

    private FewestPours? Get(int level, bool search)
    {
        if (level < 0) return null;
        _table ??= ReadTable(_engine.Resources, _engine.Logger);
        // The table is keyed by file number; level N plays lv_(N+1).
        if (_table.TryGetValue(level + 1, out var listed)) return listed;
        if (_found.TryGetValue(level, out var found)) return found;
        if (search && _started.Add(level)) StartSearch(level);
        return null;
    }

    /// <summary>
    /// Par of the level starting now: a search with a small budget runs at once (a millisecond or so, as the generator's
    /// own checks), so a quick win is scored in its own frame; a board it cannot settle goes to the worker as usual.
    /// </summary>
    public void Prepare(int level)
    {
        if (level < 0 || Get(level, search: false) != null || _found.ContainsKey(level) || !_quickTried.Add(level)) return;
        try
        {
            var ids = _engine.Parts.Get<GameController>()?.FileIdsOf(level) ?? LevelGenerator.Generate(level + 1);
            if (FewestPours.Find(LevelIds.Decode(ids), QuickBudget) is { Proved: true } par)
            {
                _found[level] = par;
                return;
            }
        }
        catch (Exception e) when (e is ArgumentException or LevelFormatException)
        {
            // The worker's search says so for good.
        }
        Get(level);
    }

    /// <summary>A search for this level has ended (found or not); until then <see cref="Get"/> is null because it is not known yet.</summary>
    public bool Settled(int level) => Get(level) != null || _found.ContainsKey(level);

    private void StartSearch(int level)
    {
        // The file is read here (resources are the main thread's); a generated level is made on the worker.
        var ids = _engine.Parts.Get<GameController>()?.FileIdsOf(level);
        Task.Run(() =>
        {
            FewestPours? par = null;
            try
            {
                var tubes = LevelIds.Decode(ids ?? LevelGenerator.Generate(level + 1));
                par = FewestPours.Find(tubes, WorkerBudget);
            }
            catch (Exception e) when (e is ArgumentException or LevelFormatException)
            {
                // A board the solver cannot take has no par; the win then scores against the pours made.
            }
            _found[level] = par;
        });
    }

    /// <summary>Lines "file number, pours, proved (1 or 0)" separated by tabs; '#' lines and lines that do not read are skipped.</summary>
    internal static Dictionary<int, FewestPours> Parse(string text)
    {
        var table = new Dictionary<int, FewestPours>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            if (f.Length == 3
                && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pours)
                && f[2] is "0" or "1")
                table[n] = new FewestPours(pours, f[2] == "1");
        }
        return table;
    }

    private static Dictionary<int, FewestPours> ReadTable(ResourceStore resources, Platform.Logging.Logger log)
    {
        var file = resources.Resolve(TablePath, ".tsv");
        if (file == null || !File.Exists(file)) return new();
        var text = RegularFile.ReadText(file, ResourceStore.MaxTextBytes, out var problem);
        if (text == null)
        {
            log.Warning($"par table {file} could not be read: {problem}; par is worked out as levels are played");
            return new();
        }
        return Parse(text);
    }
}
