using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Ads;

/// <summary>The interstitial's placement rules as scripts of the real executable on the default cool-down; the dump's ads list the traffic.</summary>
public class AdScriptTests
{
    private static (ScratchDir Dir, VialoraProcess.Result Run) RunScript(string script, int level, string? adsConfig = null, string? board = null)
    {
        var tmp = new ScratchDir();
        Directory.CreateDirectory(tmp["levels"]);
        // One pour wins each of these, unless a board is given.
        for (var n = 1; n <= 8; n++) tmp.Write($"levels/lv_{n}.json", board ?? """{"ids":[0,1,1,1, 0,0,0,1]}""");
        string[] args = ["--headless", "--data-dir", tmp["data"], "--levels", tmp["levels"], "--pref", $"CurrentLevel={level}",
            "--script", Path.Combine(AppContext.BaseDirectory, "Scripts", script)];
        if (adsConfig != null) args = [.. args, "--ads-config", tmp.Write("ads.json", adsConfig)];
        return (tmp, VialoraProcess.Run(tmp.Path, args));
    }

    private static JsonElement Dump(ScratchDir tmp, string name) => JsonDocument.Parse(File.ReadAllText(tmp[$"out/{name}.json"])).RootElement;

    private static List<string> Shows(JsonElement dump) => dump.GetProperty("ads").EnumerateArray()
        .Where(a => a.GetProperty("format").GetString() == "interstitial" && a.GetProperty("event").GetString() == "show")
        .Select(a => a.GetProperty("placement").GetString()!).ToList();

    private static double Stamp(JsonElement dump) => dump.GetProperty("adState").GetProperty("timeStamp").GetDouble();

    [Fact]
    public void Leaving_stored_index_1_shows_no_interstitial_and_index_2_shows_one()
    {
        var (tmp, r) = RunScript("ads_next_level.txt", 0);
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        var index1 = Dump(tmp, "index1");
        Assert.Empty(Shows(index1));
        Assert.Equal(0, Stamp(index1));
        var index2 = Dump(tmp, "index2");
        Assert.Equal(["NextLevel"], Shows(index2));
        Assert.Equal("interstitial", index2.GetProperty("adState").GetProperty("showing").GetString());
        var closed = Dump(tmp, "closed");
        Assert.Equal("none", closed.GetProperty("adState").GetProperty("showing").GetString());
        Assert.Equal(2, closed.GetProperty("play.level").GetInt32());
        // The dump lists the traffic, each with its time.
        var events = closed.GetProperty("ads").EnumerateArray().Select(a => $"{a.GetProperty("format").GetString()} {a.GetProperty("event").GetString()}").ToList();
        Assert.Contains("banner show", events);
        Assert.Contains("interstitial close", events);
        Assert.Contains("rewarded load", events);
        Assert.Contains(closed.GetProperty("events").EnumerateArray(), e => e.GetProperty("name").GetString() == "ShowInterstitials");
    }

    [Fact]
    public void Two_transitions_10_s_apart_show_one_interstitial_and_one_16_s_later_shows_the_next()
    {
        var (tmp, r) = RunScript("ads_cool_down.txt", 2);
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        var first = Dump(tmp, "first");
        Assert.Equal(["NextLevel"], Shows(first));
        var second = Dump(tmp, "second");
        Assert.Equal(["NextLevel"], Shows(second));
        // The refused attempt left the cool-down where the first one put it.
        Assert.Equal(Stamp(first), Stamp(second));
        Assert.InRange(second.GetProperty("realtime").GetDouble() - Stamp(first), 9, 11.5);
        var third = Dump(tmp, "third");
        Assert.Equal(["NextLevel", "NextLevel"], Shows(third));
        Assert.True(Stamp(third) - Stamp(first) >= 16);
    }

    [Fact]
    public void An_attempt_with_nothing_loaded_restarts_the_cool_down()
    {
        var (tmp, r) = RunScript("ads_nothing_loaded.txt", 2, """{"fill":{"interstitial":0}}""");
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        var first = Dump(tmp, "first");
        Assert.Empty(Shows(first));
        Assert.True(Stamp(first) > 16);
        var second = Dump(tmp, "second");
        Assert.Empty(Shows(second));
        Assert.Equal(Stamp(first), Stamp(second));
        Assert.Equal(4, second.GetProperty("play.level").GetInt32());
    }

    [Fact]
    public void A_request_while_an_interstitial_is_up_leaves_it_to_its_own_close()
    {
        var (tmp, r) = RunScript("ads_request_during_interstitial.txt", 2);
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        var during = Dump(tmp, "during");
        Assert.Equal("interstitial", during.GetProperty("adState").GetProperty("showing").GetString());
        var closed = Dump(tmp, "closed");
        Assert.Equal("none", closed.GetProperty("adState").GetProperty("showing").GetString());
        Assert.Contains(closed.GetProperty("ads").EnumerateArray(), a => a.GetProperty("format").GetString() == "interstitial"
            && a.GetProperty("event").GetString() == "close" && a.GetProperty("placement").GetString() == "NextLevel");
        var after = Dump(tmp, "after");
        Assert.False(after.GetProperty("adState").GetProperty("justShowInters").GetBoolean());
        Assert.True(after.GetProperty("adState").GetProperty("interstitialLoaded").GetBoolean());
        Assert.Equal(["NextLevel", "NextLevel"], Shows(Dump(tmp, "next")));
    }

    [Fact]
    public void The_ball_sort_screen_shows_no_banner_and_no_interstitial_on_a_resume()
    {
        var (tmp, r) = RunScript("ads_ball_sort.txt", 3);
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        bool Shown(string name) => Dump(tmp, name).GetProperty("adState").GetProperty("bannerShown").GetBoolean();
        Assert.True(Shown("play"));
        Assert.False(Shown("ballsort"));
        var resumed = Dump(tmp, "resumed");
        Assert.Equal("ballsort", resumed.GetProperty("scene").GetString());
        Assert.Equal("none", resumed.GetProperty("adState").GetProperty("showing").GetString());
        Assert.Empty(Shows(resumed));
        Assert.True(resumed.GetProperty("adState").GetProperty("bannerLoaded").GetBoolean());
        Assert.False(Shown("resumed"));
        Assert.True(Shown("back"));
    }

    private static bool Offer(JsonElement dump) => dump.GetProperty("popups").GetProperty("Offer").GetBoolean();

    private static string Showing(JsonElement dump) => dump.GetProperty("adState").GetProperty("showing").GetString()!;

    [Fact]
    public void Undo_at_zero_offers_the_video_first_and_a_watched_one_takes_the_move_back()
    {
        var (tmp, r) = RunScript("undo_video_offer.txt", 3, board: """{"ids":[0,0,2,1, 0,0,1,2, 0,0,0,0]}""");
        using var _ = tmp;
        Assert.True(r.ExitCode == 0, r.ToString());
        var card = Dump(tmp, "card");
        Assert.True(Offer(card));
        Assert.Equal("none", Showing(card));
        var declined = Dump(tmp, "declined");
        Assert.False(Offer(declined));
        Assert.Equal("none", Showing(declined));
        Assert.Equal("rewarded", Showing(Dump(tmp, "video")));
        var early = Dump(tmp, "early");
        Assert.Equal("none", Showing(early));
        Assert.Contains(early.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "Undo" && b.GetProperty("interactable").GetBoolean());
        var watched = Dump(tmp, "watched");
        Assert.Equal(4, watched.GetProperty("play.undo").GetInt32());
        Assert.Equal(0, watched.GetProperty("play.history").GetInt32());
        Assert.Equal("[[1,2],[2,1],[]]", watched.GetProperty("play.tubes").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }
}
