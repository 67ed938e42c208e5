using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vialora.Platform.Resources;

namespace Vialora.Desktop.Install;

/// <summary>
/// Puts the game into the desktop's menu (an entry and its icons) and the reminder timer into the user's systemd, and
/// takes them out again. Every file written is listed with its hash in a manifest, together with the folders made for
/// them; the uninstall removes only those files, and only while they are as written, then the folders left empty.
/// </summary>
public sealed class DesktopInstaller
{
    public const string ManifestName = "desktop-install.json";

    private readonly XdgFolders _folders;
    private readonly IReadOnlyList<string> _command;
    private readonly string _assets;
    private readonly Func<IReadOnlyList<string>, string?>? _systemctl;

    /// <param name="command">The game's own command line: the executable, or the dotnet host and the dll.</param>
    /// <param name="assets">The shipped assets folder, where the icons are.</param>
    /// <param name="systemctl">Runs <c>systemctl --user</c> with the arguments; null on success, else what went wrong. Null: none on this machine.</param>
    public DesktopInstaller(XdgFolders folders, IReadOnlyList<string> command, string assets, Func<IReadOnlyList<string>, string?>? systemctl)
    {
        _folders = folders;
        _command = command;
        _assets = assets;
        _systemctl = systemctl;
    }

    public string ManifestPath => Path.Combine(_folders.DataHome, "Vialora", ManifestName);
    public string EntryPath => Path.Combine(_folders.DataHome, "applications", DesktopFiles.AppId + ".desktop");
    public string TimerPath => Path.Combine(_folders.ConfigHome, "systemd", "user", DesktopFiles.ReminderUnit + ".timer");
    public string ServicePath => Path.Combine(_folders.ConfigHome, "systemd", "user", DesktopFiles.ReminderUnit + ".service");

    /// <summary>What the install writes: each path with its bytes.</summary>
    public IReadOnlyList<(string Path, byte[] Bytes)> Planned()
    {
        var files = new List<(string, byte[])>
        {
            (EntryPath, Encoding.UTF8.GetBytes(DesktopFiles.Entry(_command))),
        };
        foreach (var (size, source) in Icons())
            files.Add((Path.Combine(_folders.DataHome, "icons", "hicolor", $"{size}x{size}", "apps", DesktopFiles.AppId + ".png"), File.ReadAllBytes(source)));
        files.Add((ServicePath, Encoding.UTF8.GetBytes(DesktopFiles.Service(_command))));
        files.Add((TimerPath, Encoding.UTF8.GetBytes(DesktopFiles.Timer())));
        return files;
    }

    /// <summary>Writes everything; lines for the player go to <paramref name="report"/>. False (nothing written) when a file of someone else's is in the way.</summary>
    public bool Install(Action<string> report)
    {
        var before = ReadManifest();
        var planned = Planned();
        // A file at one of the names that is not ours as we left it is someone's own: nothing is written over it.
        foreach (var (path, bytes) in planned)
        {
            switch (RegularFile.KindOf(path, followLinks: false))
            {
                case RegularFile.Kind.Missing:
                    continue;
                case RegularFile.Kind.Regular:
                    var hash = HashOf(path);
                    if (hash == Hash(bytes) || (before != null && before.Files.Any(f => f.Path == path && f.Sha256 == hash))) continue;
                    break;
            }
            report($"{path} is already there and was not written by Vialora; nothing was installed (move it away first)");
            return false;
        }

        var manifest = new Manifest
        {
            Folders = before?.Folders ?? [],
            // Files of an earlier install that this one no longer writes are still ours to remove later.
            Files = before?.Files.Where(f => !planned.Any(p => p.Path == f.Path)).ToList() ?? [],
        };
        var foldersBefore = manifest.Folders.Count;
        var written = 0;
        var at = ManifestPath;
        try
        {
            MakeFolder(Path.GetDirectoryName(ManifestPath)!, manifest.Folders);
            foreach (var (path, bytes) in planned)
            {
                at = path;
                MakeFolder(Path.GetDirectoryName(path)!, manifest.Folders);
                RegularFile.WriteReplacing(path, s => s.Write(bytes));
                manifest.Files.Add(new ManifestFile { Path = path, Sha256 = Hash(bytes) });
                // Written after each file, so an install cut short still knows what it left.
                WriteManifest(manifest);
                written++;
                report($"wrote {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (written == 0)
            {
                // Nothing of ours is there to point at: the folders this run made go again.
                for (var i = manifest.Folders.Count - 1; i >= foldersBefore; i--)
                    try { Directory.Delete(manifest.Folders[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                report($"{at} could not be written ({e.Message}); nothing was installed");
            }
            else report($"{at} could not be written ({e.Message}); the install stopped there, and --uninstall-desktop removes what it wrote");
            return false;
        }

        if (_systemctl == null)
        {
            report($"systemctl is not available: the timer is written but not started; the cron line in docs/services.md does the same");
            return true;
        }
        var problem = _systemctl(["daemon-reload"]) ?? _systemctl(["enable", "--now", DesktopFiles.ReminderUnit + ".timer"]);
        report(problem == null
            ? $"started the reminder timer ({DesktopFiles.ReminderUnit}.timer, every 15 minutes)"
            : $"the timer is written but could not be started ({problem}); try: systemctl --user enable --now {DesktopFiles.ReminderUnit}.timer");
        return true;
    }

    /// <summary>Removes what the install wrote and left unchanged, then the folders it made that are empty now.</summary>
    public void Uninstall(Action<string> report)
    {
        var manifest = ReadManifest();
        if (manifest == null)
        {
            report("nothing to remove: no desktop install of Vialora was found");
            return;
        }
        if (_systemctl != null && manifest.Files.Any(f => f.Path == TimerPath) && File.Exists(TimerPath))
        {
            // Also removes the link enable made, which is systemd's, not ours.
            if (_systemctl(["disable", "--now", DesktopFiles.ReminderUnit + ".timer"]) is { } problem)
                report($"the reminder timer could not be stopped ({problem})");
        }
        foreach (var file in manifest.Files)
        {
            var kind = RegularFile.KindOf(file.Path, followLinks: false);
            if (kind == RegularFile.Kind.Missing) continue;
            if (kind == RegularFile.Kind.Regular && HashOf(file.Path) == file.Sha256)
            {
                File.Delete(file.Path);
                report($"removed {file.Path}");
            }
            else report($"left {file.Path}: it was changed after the install");
        }
        File.Delete(ManifestPath);
        for (var i = manifest.Folders.Count - 1; i >= 0; i--)
        {
            var folder = manifest.Folders[i];
            try
            {
                if (Directory.Exists(folder) && !RegularFile.IsLink(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder someone else put something into meanwhile stays.
            }
        }
        if (_systemctl != null && _systemctl(["daemon-reload"]) is { } reload) report($"systemctl daemon-reload: {reload}");
    }

    // The 128 px window icon and the other sizes beside it.
    private IEnumerable<(int Size, string Path)> Icons()
    {
        var window = Path.Combine(_assets, "UI", "app_icon.png");
        var list = new List<(int, string)>();
        if (File.Exists(window)) list.Add((128, window));
        var dir = Path.Combine(_assets, "Icons");
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "app_icon_*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (int.TryParse(name["app_icon_".Length..], out var size) && size > 0 && size != 128) list.Add((size, file));
            }
        }
        list.Sort();
        return list;
    }

    // Each missing folder on the way down, outermost first, so the uninstall can take them away innermost first.
    private static void MakeFolder(string folder, List<string> made)
    {
        var missing = new Stack<string>();
        for (var d = Path.GetFullPath(folder); d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        Directory.CreateDirectory(folder);
        foreach (var d in missing)
            if (!made.Contains(d)) made.Add(d);
    }

    private Manifest? ReadManifest()
    {
        var text = RegularFile.ReadText(ManifestPath, 1 << 20, out var problem);
        if (text == null)
        {
            if (problem != null) throw new IOException($"{ManifestPath}: {problem}");
            return null;
        }
        try { return JsonSerializer.Deserialize(text, InstallJson.Default.Manifest) ?? throw new JsonException("empty"); }
        catch (JsonException e) { throw new IOException($"{ManifestPath} is not readable ({e.Message}); nothing was changed", e); }
    }

    private void WriteManifest(Manifest manifest) =>
        RegularFile.WriteReplacing(ManifestPath, s => JsonSerializer.Serialize(s, manifest, InstallJson.Default.Manifest));

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string? HashOf(string path)
    {
        using var stream = RegularFile.OpenRead(path, followLinks: false, out _);
        return stream == null ? null : Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}

public sealed class Manifest
{
    // The manifest's keys, kept whatever the properties are called: an older install is read back by them.
    [System.Text.Json.Serialization.JsonPropertyName("Files")]
    public List<ManifestFile> Files { get; set; } = [];
    [System.Text.Json.Serialization.JsonPropertyName("Folders")]
    public List<string> Folders { get; set; } = [];
}

public sealed class ManifestFile
{
    [System.Text.Json.Serialization.JsonPropertyName("Path")]
    public string Path { get; set; } = "";
    [System.Text.Json.Serialization.JsonPropertyName("Sha256")]
    public string Sha256 { get; set; } = "";
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Manifest))]
internal sealed partial class InstallJson : System.Text.Json.Serialization.JsonSerializerContext;
