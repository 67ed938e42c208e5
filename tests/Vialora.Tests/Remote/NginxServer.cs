using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vialora.Tests.Remote;

/// <summary>
/// The machine's nginx, run for one test with the site in deploy/nginx filled in: a free port, a temporary folder
/// for the served files, its pid, logs and temporary paths (no root needed), one process in the foreground.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    public const string SiteTemplate = "deploy/nginx/remote-values.conf.template";

    /// <summary>The nginx program, or null where none is installed (Debian keeps it in /usr/sbin).</summary>
    public static readonly string? Program = Find();

    private readonly Process _process;

    public NginxServer()
    {
        Folder = Directory.CreateTempSubdirectory("vialora-nginx-").FullName;
        Root = Directory.CreateDirectory(Path.Combine(Folder, "www")).FullName;
        var template = File.ReadAllText(Path.Combine(RepositoryRoot(), SiteTemplate));
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            File.WriteAllText(Path.Combine(Folder, "site.conf"),
                template.Replace("${VIALORA_REMOTE_PORT}", $"127.0.0.1:{Port}").Replace("${VIALORA_REMOTE_ROOT}", Root));
            File.WriteAllText(Path.Combine(Folder, "nginx.conf"), MainConfig(Folder));
            _process = Process.Start(new ProcessStartInfo(Program!, ["-p", Folder, "-c", Path.Combine(Folder, "nginx.conf"), "-e", ErrorLog])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            if (Listening()) return;
            Stop();
            // Another program may have taken the port between the probe and nginx's bind.
            if (attempt == 3) throw new InvalidOperationException($"nginx did not start: {File.ReadAllText(ErrorLog)}");
        }
    }

    public string Folder { get; }

    /// <summary>The folder served at the site's root.</summary>
    public string Root { get; }

    public int Port { get; private set; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private string ErrorLog => Path.Combine(Folder, "error.log");

    /// <summary>One line a request: status, then the validators it sent ("-" for none).</summary>
    public IReadOnlyList<string> AccessLog()
    {
        var path = Path.Combine(Folder, "access.log");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Statuses of the requests so far, oldest first. nginx writes a request's log line after it has answered, so a
    /// caller that knows how many requests were answered waits (a few seconds at most) for that many lines.
    /// </summary>
    public IReadOnlyList<int> Statuses(int answered = 0)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var lines = AccessLog();
        while (lines.Count < answered && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            lines = AccessLog();
        }
        return [.. lines.Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))];
    }

    // Only what a site needs and what nginx would otherwise look for under /var: every path in the folder.
    private static string MainConfig(string folder) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{folder}}/nginx.pid;
        error_log {{folder}}/error.log warn;
        events { worker_connections 64; }
        http {
            log_format validators '$status $request_method $request_uri if-none-match=$http_if_none_match if-modified-since="$http_if_modified_since"';
            access_log {{folder}}/access.log validators;
            client_body_temp_path {{folder}}/client_body;
            proxy_temp_path {{folder}}/proxy;
            fastcgi_temp_path {{folder}}/fastcgi;
            uwsgi_temp_path {{folder}}/uwsgi;
            scgi_temp_path {{folder}}/scgi;
            types { application/json json; }
            include {{folder}}/site.conf;
        }
        """;

    // Waits for the port to take connections, or for nginx to give up (it exits when the bind fails).
    private bool Listening()
    {
        for (var i = 0; i < 1000 && !_process.HasExited; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(10);
            }
        }
        return false;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static string? Find()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        return path.Concat(["/usr/sbin", "/usr/local/sbin", "/sbin"]).Select(dir => Path.Combine(dir, "nginx")).FirstOrDefault(File.Exists);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vialora.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException($"no Vialora.slnx above {AppContext.BaseDirectory}");
    }

    private void Stop()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A test against the machine's nginx; skipped with the reason where it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Program == null) Skip = "nginx is not installed (apt-get install nginx); the test against a real HTTP cache did not run";
    }
}
