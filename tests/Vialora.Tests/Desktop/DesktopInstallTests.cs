using System.Diagnostics;
using Vialora.Desktop.Install;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Desktop;

/// <summary>The desktop install into a scratch home: what it writes, that the uninstall takes exactly that away, and what it leaves alone.</summary>
public sealed class DesktopInstallTests : IDisposable
{
    private static readonly string[] Command = ["/opt/Vialora Game/Vialora"];
    private readonly ScratchDir _dir = new();
    private readonly List<string> _systemctl = [];
    private readonly List<string> _report = [];

    private XdgFolders Folders => new(_dir["home/data"], _dir["home/config"]);

    private DesktopInstaller Installer(bool withSystemctl = true) => new(Folders, Command, Path.Combine(AppContext.BaseDirectory, "assets"),
        withSystemctl ? args => { _systemctl.Add(string.Join(' ', args)); return null; }
    : null);

    private string[] FilesUnderHome() => Directory.Exists(_dir["home"])
        ? Directory.GetFileSystemEntries(_dir["home"], "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(_dir["home"], p)).Order(StringComparer.Ordinal).ToArray()
        : [];

    [Fact]
    public void Install_then_uninstall_leaves_nothing_behind()
    {
        var installer = Installer();
        Assert.True(installer.Install(_report.Add));

        var files = FilesUnderHome();
        Assert.Contains(Path.Combine("data", "applications", "vialora.desktop"), files);
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256 })
            Assert.Contains(Path.Combine("data", "icons", "hicolor", $"{size}x{size}", "apps", "vialora.png"), files);
        Assert.Contains(Path.Combine("config", "systemd", "user", "vialora-reminders.timer"), files);
        Assert.Contains(Path.Combine("config", "systemd", "user", "vialora-reminders.service"), files);
        Assert.Contains("Exec=\"/opt/Vialora Game/Vialora\"\n", File.ReadAllText(installer.EntryPath));
        Assert.Contains("ExecStart=\"/opt/Vialora Game/Vialora\" \"--post-due-reminders\"\n", File.ReadAllText(installer.ServicePath));
        Assert.Contains("OnCalendar=*:0/15\n", File.ReadAllText(installer.TimerPath));
        Assert.Equal(["daemon-reload", "enable --now vialora-reminders.timer"], _systemctl);

        // A second install over the first is the same install, still removed whole.
        Assert.True(Installer().Install(_report.Add));
        Installer().Uninstall(_report.Add);

        Assert.Empty(FilesUnderHome());
        Assert.Contains("disable --now vialora-reminders.timer", _systemctl);
    }

    [Fact]
    public void Uninstall_leaves_what_the_player_changed_or_added()
    {
        var installer = Installer();
        Assert.True(installer.Install(_report.Add));
        File.AppendAllText(installer.EntryPath, "NoDisplay=true\n");
        var own = Path.Combine(Folders.DataHome, "icons", "hicolor", "48x48", "apps", "other.png");
        File.WriteAllText(own, "someone else's icon");

        installer.Uninstall(_report.Add);

        Assert.EndsWith("NoDisplay=true\n", File.ReadAllText(installer.EntryPath));
        Assert.Equal("someone else's icon", File.ReadAllText(own));
        Assert.False(File.Exists(installer.TimerPath));
        Assert.False(File.Exists(installer.ManifestPath));
        Assert.Contains(_report, line => line.StartsWith("left ", StringComparison.Ordinal) && line.Contains("vialora.desktop"));
        Assert.Equal(
            [Path.Combine("data", "applications"), Path.Combine("data", "applications", "vialora.desktop"), Path.Combine("data", "icons"),
             Path.Combine("data", "icons", "hicolor"), Path.Combine("data", "icons", "hicolor", "48x48"),
             Path.Combine("data", "icons", "hicolor", "48x48", "apps"), Path.Combine("data", "icons", "hicolor", "48x48", "apps", "other.png")],
            FilesUnderHome().Where(p => p != "data").ToArray());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("link")]
    public void A_file_of_someone_elses_at_an_installed_name_stops_the_install_before_anything_is_written(string what)
    {
        var installer = Installer();
        var outside = _dir.Write("outside.desktop", "the player's own entry");
        Directory.CreateDirectory(Path.GetDirectoryName(installer.EntryPath)!);
        if (what == "link") File.CreateSymbolicLink(installer.EntryPath, outside);
        else File.Copy(outside, installer.EntryPath);

        Assert.False(installer.Install(_report.Add));

        Assert.Equal("the player's own entry", File.ReadAllText(outside));
        Assert.Equal("the player's own entry", File.ReadAllText(installer.EntryPath));
        Assert.False(File.Exists(installer.TimerPath));
        Assert.False(File.Exists(installer.ManifestPath));
        Assert.Empty(_systemctl);
    }

    [Theory]
    // A file where a folder must go: the first one needed, or one needed after the menu entry and icons are written.
    [InlineData("data/applications", "nothing was installed")]
    [InlineData("config", "--uninstall-desktop removes what it wrote")]
    public void A_write_that_fails_says_so_and_leaves_nothing_the_uninstall_cannot_take_away(string blocker, string said)
    {
        var path = _dir["home/" + blocker];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "in the way");
        var installer = Installer();
        Assert.False(installer.Install(_report.Add));
        Assert.Contains(said, _report[^1]);
        installer.Uninstall(_report.Add);
        var left = FilesUnderHome().Where(f => f != blocker && f != Path.GetDirectoryName(blocker)).ToArray();
        Assert.Empty(left);
    }

    [Fact]
    public void An_installed_file_swapped_for_a_link_is_not_followed_by_the_uninstall()
    {
        var installer = Installer();
        Assert.True(installer.Install(_report.Add));
        var outside = _dir["outside.txt"];
        File.Copy(installer.TimerPath, outside);
        File.Delete(installer.TimerPath);
        File.CreateSymbolicLink(installer.TimerPath, outside);

        installer.Uninstall(_report.Add);

        Assert.True(File.Exists(outside));
        Assert.NotNull(new FileInfo(installer.TimerPath).LinkTarget);
        Assert.False(File.Exists(installer.EntryPath));
    }

    [Fact]
    public void Without_systemctl_the_install_still_writes_the_timer_and_succeeds()
    {
        var installer = Installer(withSystemctl: false);
        Assert.True(installer.Install(_report.Add));
        Assert.True(File.Exists(installer.TimerPath));
        Assert.Contains(_report, line => line.Contains("cron", StringComparison.Ordinal));
        installer.Uninstall(_report.Add);
        Assert.Empty(FilesUnderHome());
    }

    [Theory]
    [InlineData("/usr/games/vialora", "/usr/games/vialora")]
    [InlineData("/opt/My Games/Vialora", "\"/opt/My Games/Vialora\"")]
    [InlineData("/opt/100%/Vialora", "/opt/100%%/Vialora")]
    [InlineData("/opt/$HOME/Vi\"a", "\"/opt/\\\\$HOME/Vi\\\\\"a\"")]
    [InlineData("/opt/back\\slash", "\"/opt/back\\\\\\\\slash\"")]
    [InlineData("/opt/it's", "\"/opt/it's\"")]
    public void Exec_arguments_are_quoted_as_desktop_entries_want(string argument, string expected) =>
        Assert.Equal(expected, DesktopFiles.EntryExec([argument]));

    [Theory]
    [InlineData("/usr/games/vialora", "\"/usr/games/vialora\"")]
    [InlineData("/opt/My Games/%h/$HOME", "\"/opt/My Games/%%h/$$HOME\"")]
    [InlineData("/opt/q\"b\\", "\"/opt/q\\\"b\\\\\"")]
    public void ExecStart_arguments_are_quoted_as_systemd_wants(string argument, string expected) =>
        Assert.Equal(expected, DesktopFiles.UnitExec([argument]));

    [Theory]
    [InlineData("/h", null, null, "/h/.local/share", "/h/.config")]
    [InlineData("/h", "/x/data", "/x/config", "/x/data", "/x/config")]
    [InlineData("/h", "relative/data", "", "/h/.local/share", "/h/.config")]
    [InlineData(null, "/x/data", "/x/config", "/x/data", "/x/config")]
    [InlineData(null, "/x/data", null, null, null)]
    public void The_folders_follow_the_environment(string? home, string? data, string? config, string? dataHome, string? configHome)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config };
        var folders = XdgFolders.From(name => env.GetValueOrDefault(name));
        Assert.Equal(dataHome, folders?.DataHome);
        Assert.Equal(configHome, folders?.ConfigHome);
    }

    [Fact]
    public void The_options_install_this_game_as_dotnet_runs_it_and_take_it_away_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _dir["home"],
            ["XDG_DATA_HOME"] = _dir["home/data"],
            ["XDG_CONFIG_HOME"] = _dir["home/config"],
            // No systemctl to find: the install must not need one.
            ["PATH"] = _dir["no-tools"],
        };
        var install = VialoraProcess.Run(_dir.Path, env, "--install-desktop");
        Assert.True(install.ExitCode == 0, install.ToString());
        Assert.Contains("systemctl is not available", install.Stdout);

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath!;
        var expected = DesktopFiles.EntryExec([Path.GetFullPath(host), Path.Combine(AppContext.BaseDirectory, "Vialora.dll")]);
        var entry = File.ReadAllText(Path.Combine(Folders.DataHome, "applications", "vialora.desktop"));
        Assert.Contains($"\nExec={expected}\n", entry);

        var uninstall = VialoraProcess.Run(_dir.Path, env, "--uninstall-desktop");
        Assert.True(uninstall.ExitCode == 0, uninstall.ToString());
        Assert.Empty(FilesUnderHome());
    }

    [DesktopFileValidateFact]
    public void The_entry_passes_desktop_file_validate()
    {
        var installer = new DesktopInstaller(Folders, ["/opt/My $Games/Vialora", "/opt/100%/Vialora.dll"], Path.Combine(AppContext.BaseDirectory, "assets"), null);
        Assert.True(installer.Install(_report.Add));
        using var p = Process.Start(new ProcessStartInfo("desktop-file-validate", [installer.EntryPath]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && output.Length == 0, output);
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>Needs desktop-file-validate (desktop-file-utils); skipped with the reason where it is missing.</summary>
public sealed class DesktopFileValidateFactAttribute : FactAttribute
{
    public DesktopFileValidateFactAttribute()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "desktop-file-validate")));
        if (!found) Skip = "desktop-file-validate is not installed (apt-get install desktop-file-utils)";
    }
}
