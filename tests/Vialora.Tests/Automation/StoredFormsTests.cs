/*
 * Pins the JSON keys of level, history and manifest objects and the names of the ButtonAction
 * members against literal text. Forms serializes each object while the theory data is built, and
 * the theory compares the result with the literal. A separate fact checks the enum.
 */
using System.Text.Json;
using Vialora.Desktop.Install;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Tests.Automation;

/// <summary>Stored and scripted spellings that come from C# declarations, written out so a rename shows here.</summary>
public class StoredFormsTests
{
    public static TheoryData<string, string> Forms() => new()
    {
        { LevelJson.Write(new Level([new TubeDescriptor([1, 2]), new TubeDescriptor([])])), """{"Tubes":[{"Tubes":[1,2]},{"Tubes":[]}]}""" },
        { LevelJson.Write(new ListLevel { Levels = [new Level([new TubeDescriptor([3])])] }), """{"Levels":[{"Tubes":[{"Tubes":[3]}]}]}""" },
        { LevelJson.Write(new HistoryBlock { Levels = [], Blocks = 2 }), """{"Levels":[],"Blocks":2}""" },
        { LevelJson.Write(new HistoryBlock { Levels = [], Block = 5 }), """{"Levels":[],"Block":5}""" },
        {
            JsonSerializer.Serialize(new Manifest { Files = [new ManifestFile { Path = "p", Sha256 = "h" }], Folders = ["f"] }, InstallJson.Default.Manifest),
            """{"Files":[{"Path":"p","Sha256":"h"}],"Folders":["f"]}"""
        },
    };

    /// <summary>
    /// Whitespace is stripped so indented output matches too; this holds only while no expected
    /// value contains a space.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void A_stored_form_keeps_its_keys(string written, string expected) =>
        Assert.Equal(expected, JsonDocument.Parse(written).RootElement.GetRawText().Replace("\n", "").Replace(" ", ""));

    [Fact]
    public void Action_buttons_are_named_as_scripts_tap_them()
    {
        // The scene gives an action button its action by parsing the button's object name.
        string[] tapped = ["Setting", "Retry", "Undo", "Next", "MoreTube", "Rate", "Policy", "Shop", "RateNow",
            "CloseSetting", "CloseShop", "CloseRate", "ClosePolicy", "DestroyTut"];
        // GetNames orders by value, so a reordered, added or renamed member fails here, not only a
        // missing one.
        Assert.Equal(tapped, Enum.GetNames<ButtonAction>());
    }
}
