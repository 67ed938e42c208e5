using System.Text;
using Vialora.Platform.Gui;

namespace Vialora.Tests.DevTools;

public class NativeLibraryPatchTests
{
    private static readonly string Packaged = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");

    [Fact]
    public void The_packaged_linux_library_is_rewritten_to_need_nothing_newer_than_glibc_2_29()
    {
        var bytes = File.ReadAllBytes(Packaged);
        Assert.True(ElfVersionPatch.Apply(bytes, out var problem), problem);
        var text = Encoding.ASCII.GetString(bytes);
        // The string table kept only versions this older C library has; the symbol table's own names are not loaded.
        Assert.DoesNotContain("GLIBC_2.38\0", text.Replace("@GLIBC_2.38", "", StringComparison.Ordinal));
        Assert.Contains("\0__isoc99_sscanf\0", text);
        Assert.Contains("\0GLIBC_2.7\0", text);
        // A second pass finds nothing more to change.
        Assert.False(ElfVersionPatch.Apply(bytes, out _));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x4d, 0x5a, 0x90, 0 })]
    public void Anything_but_a_64_bit_elf_file_is_left_alone(byte[] bytes)
    {
        Assert.False(ElfVersionPatch.Apply(bytes, out var problem));
        Assert.NotEqual("", problem);
    }
}
