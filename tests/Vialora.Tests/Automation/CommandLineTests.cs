using Vialora.Automation;

namespace Vialora.Tests.Automation;

public class CommandLineTests
{
    // One line per option set, so a table row shows everything a parse produced.
    private static string Describe(RunOptions o) =>
        $"data={o.DataDir ?? "-"} headless={o.Headless} script={o.ScriptPath ?? "-"} levels={o.LevelsDir ?? "-"} " +
        $"prefs=[{string.Join(",", o.Prefs.Select(p => p.Value is int i ? $"{p.Key}={i}" : $"{p.Key}=\"{p.Value}\""))}] " +
        $"seed={o.Seed?.ToString() ?? "-"} remote={o.RemoteConfig ?? "-"}" +
        (o.AnalyticsUrl != null ? $" analytics={o.AnalyticsUrl}" : "") +
        (o.AnalyticsProtocol != Vialora.Platform.Services.OtlpProtocol.Json ? $" protocol={o.AnalyticsProtocol}" : "") + (o.NoTelemetry ? " no-telemetry" : "") +
        (o.Now is { } now ? $" now={now:yyyy-MM-ddTHH:mm:ss}" : "");

    [Theory]
    [InlineData("", "data=- headless=False script=- levels=- prefs=[] seed=- remote=-")]
    [InlineData("--headless", "data=- headless=True script=- levels=- prefs=[] seed=- remote=-")]
    [InlineData("--data-dir /tmp/v --headless --script s.txt --levels lv --seed -7 --remote-config https://h/c.json",
        "data=/tmp/v headless=True script=s.txt levels=lv prefs=[] seed=-7 remote=https://h/c.json")]
    [InlineData("--seed 2147483647", "data=- headless=False script=- levels=- prefs=[] seed=2147483647 remote=-")]
    [InlineData("--remote-config ./remote.json", "data=- headless=False script=- levels=- prefs=[] seed=- remote=./remote.json")]
    [InlineData("--remote-config file:///srv/remote.json", "data=- headless=False script=- levels=- prefs=[] seed=- remote=file:///srv/remote.json")]
    // Order is kept and a key given twice is stored twice, so the last one wins in the store.
    [InlineData("--pref a=1 --pref-str b=x=y --pref a=-2", "data=- headless=False script=- levels=- prefs=[a=1,b=\"x=y\",a=-2] seed=- remote=-")]
    [InlineData("--pref-str k=", "data=- headless=False script=- levels=- prefs=[k=\"\"] seed=- remote=-")]
    [InlineData("--pref-str k=--x", "data=- headless=False script=- levels=- prefs=[k=\"--x\"] seed=- remote=-")]
    [InlineData("--analytics-url http://localhost:4318 --no-telemetry --now 2030-12-25T14:31:00",
        "data=- headless=False script=- levels=- prefs=[] seed=- remote=- analytics=http://localhost:4318 no-telemetry now=2030-12-25T14:31:00")]
    [InlineData("--analytics-url http://h:4318 --analytics-protocol protobuf",
        "data=- headless=False script=- levels=- prefs=[] seed=- remote=- analytics=http://h:4318 protocol=Protobuf")]
    [InlineData("--analytics-protocol json", "data=- headless=False script=- levels=- prefs=[] seed=- remote=-")]
    [InlineData("--now 2030-01-02T03:04", "data=- headless=False script=- levels=- prefs=[] seed=- remote=- now=2030-01-02T03:04:00")]
    public void Good_arguments_give_these_options(string args, string expected)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.Null(r.Error);
        Assert.False(r.Help);
        Assert.Equal(expected, Describe(r.Options!));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--seed 1 --help")]
    [InlineData("--help --bogus")]
    public void Help_is_asked_for(string args)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.True(r.Help);
        Assert.Null(r.Error);
    }

    [Theory]
    [InlineData("--version", StandaloneAction.Version)]
    [InlineData("--data-dir d --version", StandaloneAction.Version)]
    [InlineData("--install-desktop", StandaloneAction.InstallDesktop)]
    [InlineData("--uninstall-desktop --headless", StandaloneAction.UninstallDesktop)]
    public void Options_that_run_alone_are_asked_for(string args, StandaloneAction action)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.Equal(action, r.Action);
        Assert.Null(r.Error);
        Assert.Null(r.Options);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed=5", "unknown option '--seed=5'")]
    [InlineData("file.txt", "unexpected argument 'file.txt'")]
    [InlineData("-h", "unexpected argument '-h'")]
    [InlineData("--", "unexpected argument '--'")]
    [InlineData("--seed q", "--seed q: not a whole number")]
    [InlineData("--seed 1.5", "--seed 1.5: not a whole number")]
    [InlineData("--seed 99999999999", "--seed 99999999999: not a whole number")]
    [InlineData("--seed", "option --seed needs a value")]
    [InlineData("--data-dir --headless", "option --data-dir needs a value")]
    [InlineData("--script", "option --script needs a value")]
    [InlineData("--pref X=abc", "--pref X=abc: 'abc' is not a whole number")]
    [InlineData("--pref X=1e3", "--pref X=1e3: '1e3' is not a whole number")]
    [InlineData("--pref X=", "--pref X=: '' is not a whole number")]
    [InlineData("--pref X", "--pref X: expected KEY=INT")]
    [InlineData("--pref =3", "--pref =3: the key is empty")]
    [InlineData("--pref-str X", "--pref-str X: expected KEY=TEXT")]
    [InlineData("--seed 1 --seed 2", "option --seed given twice")]
    [InlineData("--headless --headless", "option --headless given twice")]
    [InlineData("--remote-config ftp://h/x", "--remote-config ftp://h/x: scheme ftp is not supported")]
    [InlineData("--analytics-url localhost:4318", "--analytics-url localhost:4318: not an http(s) address")]
    [InlineData("--analytics-url ftp://h/", "--analytics-url ftp://h/: not an http(s) address")]
    [InlineData("--analytics-protocol grpc", "--analytics-protocol grpc: expected json or protobuf")]
    [InlineData("--analytics-protocol Protobuf", "--analytics-protocol Protobuf: expected json or protobuf")]
    [InlineData("--no-telemetry --no-telemetry", "option --no-telemetry given twice")]
    [InlineData("--now tomorrow", "--now tomorrow: not a local date-time")]
    [InlineData("--now 2030-13-01T00:00:00", "--now 2030-13-01T00:00:00: not a local date-time")]
    [InlineData("--data-dir /tmp/v\uFFFD", "--data-dir: the folder name is not valid UTF-8 text")]
    public void Bad_arguments_name_the_problem_on_one_line(string args, string expected)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.Null(r.Options);
        Assert.False(r.Help);
        Assert.NotNull(r.Error);
        Assert.StartsWith(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }

    // The runtime takes a file address with a host for a network share; outside Windows that is a relative path.
    [Fact]
    public void A_file_address_on_another_machine_is_refused_outside_Windows()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("--remote-config file://server/srv/c.json: a file on another machine (server) cannot be read",
            CommandLine.Parse(["--remote-config", "file://server/srv/c.json"]).Error);
        Assert.Null(CommandLine.Parse(["--remote-config", "file://localhost/srv/c.json"]).Error);
    }

    [Fact]
    public void An_empty_value_is_refused()
    {
        var r = CommandLine.Parse(["--data-dir", ""]);
        Assert.Equal("option --data-dir has an empty value", r.Error);
    }

    [Fact]
    public void Usage_names_every_option()
    {
        foreach (var option in new[] { "--data-dir", "--headless", "--script", "--levels", "--pref ", "--pref-str", "--seed", "--remote-config", "--analytics-url", "--analytics-protocol", "--no-telemetry", "--now", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }

    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
