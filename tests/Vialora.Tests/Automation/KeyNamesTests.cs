/*
 * Holds KeyNames.Normalize to the names the window host reports, over the whole Raylib key enum,
 * and pins how bare digit names map.
 */
using System.Reflection;
using Raylib_cs;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Automation;

public class KeyNamesTests
{
    // A scripted key only works if it carries exactly the name the window host gives the real key.
    [Fact]
    public void Every_key_gets_the_name_the_window_host_reports()
    {
        // Found by string at run time, so renaming the type, its assembly or Of fails this test
        // rather than the build.
        var hostNames = Type.GetType("Vialora.Platform.Raylib.KeyNames, Vialora.Platform.Raylib", throwOnError: true)!
            .GetMethod("Of", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (key == KeyboardKey.Null) continue;
            var reported = (string?)hostNames.Invoke(null, [key]);
            // A reported name must come through unchanged, and the enum's own spelling must lead
            // to that same name.
            Assert.Equal(reported, KeyNames.Normalize(reported!));
            Assert.Equal(reported, KeyNames.Normalize(key.ToString()));
        }
    }

    [Theory]
    [InlineData("1", "ONE")]
    [InlineData("0", "ZERO")]
    [InlineData("9", "NINE")]
    [InlineData("10", null)]
    public void A_lone_digit_names_its_key(string name, string? expected) => Assert.Equal(expected, KeyNames.Normalize(name));
}
