using System.Reflection;
using System.Text.RegularExpressions;
using Vialora.Automation;

namespace Vialora.Tests.Automation;

public class HelpTextTests
{
    private const string Marker = "<!-- the text of --help -->";

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vialora.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    // The page is read as a reader sees it: the fenced block after the marker, line endings as the checkout made them.
    [Fact]
    public void The_options_page_carries_the_help_text_word_for_word()
    {
        var page = File.ReadAllText(Path.Combine(RepoRoot, "docs", "options.md")).ReplaceLineEndings("\n");
        var at = page.IndexOf(Marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"docs/options.md has no line '{Marker}'");
        var block = Regex.Match(page[at..], "```text\n(.*?)```", RegexOptions.Singleline);
        Assert.True(block.Success, "no ```text block after the marker in docs/options.md");
        Assert.True(block.Groups[1].Value == CommandLine.Usage,
            "docs/options.md differs from --help; paste the output of `dotnet run --project src/Vialora -- --help` into its block:\n" + CommandLine.Usage);
    }

    [Fact]
    public void Every_option_listed_is_one_the_parser_knows()
    {
        foreach (var option in CommandLineHelp.Options)
        {
            var r = CommandLine.Parse([option.Name]);
            Assert.False(r.Error?.StartsWith("unknown option", StringComparison.Ordinal) ?? false, $"{option.Name}: {r.Error}");
        }
    }

    [Fact]
    public void Every_exit_status_the_code_returns_is_listed()
    {
        var listed = CommandLineHelp.ExitStatuses.Select(s => s.Code).ToHashSet();
        var codes = typeof(ExitCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (int)f.GetRawConstantValue()!);
        foreach (var code in codes) Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), listed);
        // What a stop from outside returns (128 + the signal) is one row.
        Assert.Contains("128+N", listed);
    }
}
