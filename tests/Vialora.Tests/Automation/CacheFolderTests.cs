using Vialora.Automation;

namespace Vialora.Tests.Automation;

public class CacheFolderTests
{
    [Theory]
    [InlineData("/home/p", null, "/home/p/.cache/Vialora")]
    [InlineData("/home/p", "/var/cache/p", "/var/cache/p/Vialora")]
    [InlineData("/home/p", "relative/cache", "/home/p/.cache/Vialora")]
    [InlineData("/home/p", "", "/home/p/.cache/Vialora")]
    public void The_cache_folder_follows_XDG_on_Linux(string home, string? xdgCache, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the other systems have folders of their own
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = xdgCache };
        Assert.Equal(expected, RunOptions.UserCacheFolder(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_given_data_folder_holds_the_cache_too()
    {
        var options = CommandLine.Parse(["--data-dir", "/tmp/some data"]).Options!;
        Assert.Equal(Path.Combine("/tmp/some data", "cache"), options.ResolvedCacheDir);
        Assert.NotEqual(options.ResolvedDataDir, options.ResolvedCacheDir);
    }
}
