/*
 * Measures how play frames fare while a second process keeps the SQLite store locked. Run paces
 * frames on a temporary store, then StartHolder launches this same program so that Hold takes the
 * lock and reports it over standard output. Frames go on until the holder has exited and no change
 * is pending, or the sample buffer is full. ReadFrame finally checks the last frame number through
 * a separate connection, and the exit code tells whether it matched.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vialora.Bench.Play;
using Vialora.Platform.Storage;

namespace Vialora.Bench.Storage;

/// <summary>
/// Frames of the play screen over the real settings store, paced at 60 per second, while another process holds
/// the store's write lock for a while: the frame time before, during and after the lock, and whether every
/// change of the locked frames reached the file. Every frame changes a setting; twice a second a pour's save runs
/// and one of eight more keys changes. Usage: <c>storelock [LOCK_SECONDS]</c> (default 5).
/// </summary>
public static class StoreLockTiming
{
    private const double FrameMs = 1000.0 / 60;
    private const int QuietFrames = 60;

    public static int Run(string[] args)
    {
        var lockSeconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var dir = Directory.CreateTempSubdirectory("vialora-bench-store-").FullName;
        try
        {
            var warnings = new List<string>();
            using var store = SqliteStore.Open(dir, e => Console.WriteLine($"   store error: {e}"), warnings.Add);
            // Declared after the store, so it is disposed before it; both are gone by the time the
            // finally block deletes the directory.
            using var board = new PlayBoard(store);
            var lockFrames = (int)Math.Round(lockSeconds * 60);

            Measure.Header($"storelock: frames at 60/s while another process holds the store's write lock for {lockSeconds} s");
            var before = new Samples(QuietFrames);
            // Room for the lock plus two seconds of catching up: 5 s gives 300 + 120 = 420 frames.
            var during = new Samples(lockFrames + 120);
            var after = new Samples(QuietFrames);
            var frame = 0;
            var next = Stopwatch.GetTimestamp();

            // Runs one frame and sleeps out its slot. The frame number and deadline are shared by
            // all three phases, so the number rises throughout and its last value can be checked
            // in the file.
            void Paced(Samples into)
            {
                frame++;
                store.SetInt("bench.frame", frame);
                if (frame % 30 == 0)
                {
                    board.Game.SaveCurrentState();
                    // The key number cycles through eight values: frame 30 writes note 1, frame
                    // 240 note 0 and frame 270 note 1 again.
                    store.SetString($"bench.note.{frame / 30 % 8}", $"frame {frame}");
                }
                // Started after the settings and the save, so the sample covers the frame alone.
                var probe = Probe.Start();
                board.Frame();
                probe.AddTo(into);
                // The deadline moves on from the previous one, not from the current time, so
                // oversleeping does not add up. At 10,000,000 ticks a second the step is 166,666
                // ticks.
                next += (long)(FrameMs * Stopwatch.Frequency / 1000);
                var wait = Measure.Ms(Stopwatch.GetTimestamp(), next);
                if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }

            for (var i = 0; i < QuietFrames; i++) Paced(before);

            using var holder = StartHolder(Path.Combine(dir, SqliteStore.FileName), lockSeconds);
            var maxPending = 0;
            var lockedFrames = 0;
            // The holder's exit is not enough to stop: changes held back during the lock must also
            // have left the queue.
            while (!holder.HasExited || store.PendingChanges > 0)
            {
                Paced(during);
                if (store.PendingChanges > 0) lockedFrames++;
                maxPending = Math.Max(maxPending, store.PendingChanges);
                // Bounds the loop should changes stay pending.
                if (during.Full) break;
            }
            // The loop can end on a full buffer with the holder still running, so this keeps the
            // lock out of the last phase.
            holder.WaitForExit();
            for (var i = 0; i < QuietFrames; i++) Paced(after);

            Console.WriteLine($"-- before the lock ({QuietFrames} frames):");
            before.Print("frame");
            Console.WriteLine($"-- while the lock is held, until the held changes are saved ({during.Count} frames, {lockedFrames} of them with changes held back, at most {maxPending} keys waiting):");
            during.Print("frame");
            Console.WriteLine($"-- after the lock ({QuietFrames} frames):");
            after.Print("frame");

            var saved = ReadFrame(Path.Combine(dir, SqliteStore.FileName));
            Console.WriteLine($"   last frame set: {frame}, in the file: {saved} ({(saved == frame ? "nothing lost" : "CHANGES LOST")})");
            foreach (var w in warnings) Console.WriteLine($"   store warning: {w}");
            Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
            return saved == frame ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The other process: takes the write lock of a store file, says so, holds it, lets go.</summary>
    public static int Hold(string[] args)
    {
        // Without pooling, disposing the connection really closes it, which is what ends the lock.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = args[0], Pooling = false }.ToString());
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            // Takes the write lock at once; a plain BEGIN would wait for the first write
            // statement.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        // StartHolder blocks on this exact word, so it is printed only once the lock is taken.
        Console.WriteLine("held");
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture)));
        // Nothing is committed: closing the connection rolls the open transaction back and frees
        // the lock.
        return 0;
    }

    private static Process StartHolder(string file, double seconds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Vialora.Bench.dll" or as the apphost: either way the same program, another process.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(StoreLockTiming).Assembly.Location);
        // The order matches what Hold reads, after Program has dropped the name; the invariant
        // format matches its parsing.
        foreach (var a in (string[])["storelock-holder", file, seconds.ToString(CultureInfo.InvariantCulture)]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Blocks until the lock is held. A holder that dies first closes its output, so the read
        // gives null and this throws.
        if (p.StandardOutput.ReadLine() != "held") throw new InvalidOperationException("the lock holder did not start");
        return p;
    }

    private static int ReadFrame(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT int_value FROM prefs WHERE key = 'bench.frame'";
        // A missing row gives null, which converts to 0 and cannot match, since frame numbers
        // start at 1.
        return Convert.ToInt32(q.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
