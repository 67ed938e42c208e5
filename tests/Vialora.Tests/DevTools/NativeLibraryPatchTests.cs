using System.Runtime.InteropServices;
using System.Text;
using Vialora.Platform.Gui;
using Vialora.Tests.Automation;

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

    [Fact]
    public void The_library_is_mapped_from_the_games_folder_or_from_memory_and_only_once()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        CimguiLoader.Register();
        var first = CimguiLoader.Resolve("cimgui", typeof(ImGuiNET.ImGui).Assembly, null);
        // Each entry point asks again; a second copy would be a second ImGui with a context of its own.
        var again = CimguiLoader.Resolve("cimgui", typeof(ImGuiNET.ImGui).Assembly, null);
        Assert.NotEqual(IntPtr.Zero, first);
        Assert.Equal(first, again);
        Assert.True(NativeLibrary.TryGetExport(first, "igCreateContext", out _));
        // Never a file of a shared folder, where another user could have put it.
        var mapped = File.ReadLines("/proc/self/maps").Where(l => l.Contains("cimgui", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf('/') is var i and >= 0 ? i : l.Length)..]).Distinct().ToList();
        Assert.NotEmpty(mapped);
        Assert.All(mapped, m => Assert.True(m.StartsWith("/memfd:libcimgui.so", StringComparison.Ordinal) || m == Packaged, m));
    }

    public static TheoryData<string, byte[]?, string> Unloadable => new()
    {
        { "missing", null, "" },
        { "not an ELF file", Encoding.ASCII.GetBytes("#!/bin/sh\necho planted\n"), "not a 64-bit little-endian ELF file" },
        // Already rewritten: there is nothing a copy would change.
        { "patched", Patched(), "nothing to change" },
        // Cut short (a copy that stopped part way): its tables point past its end.
        { "truncated", File.ReadAllBytes(Packaged)[..4096], "cannot be rewritten" },
    };

    [Theory]
    [MemberData(nameof(Unloadable))]
    public void A_library_that_cannot_be_rewritten_is_refused_with_the_reason(string name, byte[]? bytes, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new ScratchDir();
        if (bytes != null) File.WriteAllBytes(dir[name], bytes);
        Assert.Equal(IntPtr.Zero, CimguiLoader.LoadPatched(dir[name], out var problem));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Bytes_that_are_no_library_load_nothing_from_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        var bytes = Encoding.ASCII.GetBytes("\u007fELF but nothing after it");
        Assert.Equal(IntPtr.Zero, CimguiLoader.LoadFromMemory(bytes, out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_load_after_a_loaded_library_reads_its_own_bytes_not_the_earlier_library()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        Assert.NotEqual(IntPtr.Zero, CimguiLoader.LoadFromMemory(Patched(), out var loaded));
        Assert.Null(loaded);
        // The next memory file would get the freed descriptor number, and the loader matches libraries by path first.
        var bytes = Encoding.ASCII.GetBytes("\u007fELF but nothing after it");
        Assert.Equal(IntPtr.Zero, CimguiLoader.LoadFromMemory(bytes, out var problem));
        Assert.NotNull(problem);
    }

    private static byte[] Patched()
    {
        var bytes = File.ReadAllBytes(Packaged);
        ElfVersionPatch.Apply(bytes, out _);
        return bytes;
    }
}
