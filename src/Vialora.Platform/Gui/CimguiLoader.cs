using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vialora.Platform.Gui;

/// <summary>
/// Loads ImGui's native library. The Linux build in the package asks for two C library symbols in versions newer
/// than older distributions have (glibc 2.38: a sscanf variant and fmodf), though both exist there in an older
/// version that does the same for ImGui's uses. When the packaged file will not load for that reason, a copy whose
/// version needs point at the older versions is made in memory and loaded from there: nothing is written to disk,
/// so no other user can swap the code the game runs or steer a write onto someone's files.
/// </summary>
internal static partial class CimguiLoader
{
    private const string LibraryName = "cimgui";
    private static readonly Lock Gate = new();
    private static int _registered;
    private static bool _resolved;
    private static IntPtr _handle;

    /// <summary>Why the library could not be loaded, or null when it loaded (or was never tried).</summary>
    public static string? Failure { get; private set; }

    /// <summary>Registers the resolver before the first call into ImGui; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0) return;
        NativeLibrary.SetDllImportResolver(typeof(ImGuiNET.ImGui).Assembly, Resolve);
    }

    // Asked again for each entry point bound; always the first answer, as a second copy from memory would be a
    // second library with its own current context.
    internal static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != LibraryName) return IntPtr.Zero;
        lock (Gate)
        {
            if (_resolved) return _handle;
            _resolved = true;
            if (NativeLibrary.TryLoad(name, assembly, path, out var handle)) return _handle = handle;
            var arch = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => "x64", Architecture.Arm64 => "arm64", _ => null };
            if (!OperatingSystem.IsLinux() || arch == null) return IntPtr.Zero;
            // Beside the game in a build for any machine; straight in the game's folder in one published for this system.
            var packaged = new[]
            {
                Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-" + arch, "native", "libcimgui.so"),
                Path.Combine(AppContext.BaseDirectory, "libcimgui.so"),
            }.FirstOrDefault(File.Exists);
            if (packaged == null) return IntPtr.Zero;
            _handle = LoadPatched(packaged, out var problem);
            Failure = problem;
            return _handle;
        }
    }

    /// <summary>The library at <paramref name="packaged"/> with its version needs rewritten, loaded from memory; zero with the reason where it cannot be.</summary>
    internal static IntPtr LoadPatched(string packaged, out string? problem)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(packaged); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return IntPtr.Zero;
        }
        string why;
        bool patched;
        // The tables are read where the file says they are; a file cut short points past its end.
        try { patched = ElfVersionPatch.Apply(bytes, out why); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            (patched, why) = (false, "its tables lie outside the file, so it cannot be rewritten");
        }
        if (!patched)
        {
            problem = $"{packaged}: {why}";
            return IntPtr.Zero;
        }
        return LoadFromMemory(bytes, out problem);
    }

    /// <summary>
    /// Loads a shared library from <paramref name="bytes"/> through an anonymous memory file: the loader opens it by the
    /// process's own descriptor, which no other process can create, replace or point elsewhere. Linux only.
    /// </summary>
    internal static IntPtr LoadFromMemory(byte[] bytes, out string? problem)
    {
        int fd;
        try { fd = MemfdCreate("libcimgui.so", MemfdCloseOnExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"no memory files on this system ({e.Message})";
            return IntPtr.Zero;
        }
        if (fd < 0)
        {
            problem = $"no memory file for the library (errno {Marshal.GetLastPInvokeError()})";
            return IntPtr.Zero;
        }
        var file = new SafeFileHandle(fd, ownsHandle: true);
        try { RandomAccess.Write(file, bytes, 0); }
        catch (IOException e)
        {
            file.Dispose();
            problem = $"the library could not be put in memory: {e.Message}";
            return IntPtr.Zero;
        }
        if (NativeLibrary.TryLoad($"/proc/self/fd/{fd}", out var handle))
        {
            // The descriptor stays open for the whole run: the loader knows the library by this path, and a later
            // dlopen of the same path on a reused descriptor number would be handed this library without being read.
            file.SetHandleAsInvalid();
            problem = null;
            return handle;
        }
        file.Dispose();
        problem = "the library in memory could not be loaded (is /proc mounted?)";
        return IntPtr.Zero;
    }

    private const uint MemfdCloseOnExec = 1;

    [LibraryImport("libc", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MemfdCreate(string name, uint flags);
}

/// <summary>Rewrites the glibc 2.38 version needs of an ELF64 little-endian library to the older versions of the same functions.</summary>
internal static class ElfVersionPatch
{
    private const long DtStrtab = 5, DtStrsz = 10, DtVerneed = 0x6ffffffe, DtVerneednum = 0x6fffffff;

    public static bool Apply(byte[] elf, out string problem)
    {
        problem = "";
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
        {
            problem = "not a 64-bit little-endian ELF file";
            return false;
        }
        var s = elf.AsSpan();
        var phoff = (long)U64(s, 0x20);
        var phentsize = U16(s, 0x36);
        var phnum = U16(s, 0x38);
        var loads = new List<(ulong VAddr, ulong Offset, ulong Size)>();
        long dynOff = -1, dynSize = 0;
        for (var i = 0; i < phnum; i++)
        {
            var p = (int)(phoff + i * phentsize);
            var type = U32(s, p);
            if (type == 1) loads.Add((U64(s, p + 16), U64(s, p + 8), U64(s, p + 32)));
            else if (type == 2) { dynOff = (long)U64(s, p + 8); dynSize = (long)U64(s, p + 32); }
        }
        if (dynOff < 0) { problem = "no dynamic section"; return false; }
        long strtab = -1, strsz = 0, verneed = -1, verneednum = 0;
        for (var d = dynOff; d + 16 <= dynOff + dynSize; d += 16)
        {
            var tag = (long)U64(s, (int)d);
            var val = U64(s, (int)d + 8);
            if (tag == 0) break;
            if (tag == DtStrtab) strtab = ToOffset(loads, val);
            else if (tag == DtStrsz) strsz = (long)val;
            else if (tag == DtVerneed) verneed = ToOffset(loads, val);
            else if (tag == DtVerneednum) verneednum = (long)val;
        }
        if (strtab < 0 || verneed < 0) { problem = "no version needs"; return false; }

        var changed = false;
        var vn = (int)verneed;
        for (var n = 0; n < verneednum; n++)
        {
            var file = Str(s, strtab, U32(s, vn + 4));
            var aux = vn + (int)U32(s, vn + 8);
            for (var a = 0; a < U16(s, vn + 2); a++)
            {
                var nameOff = U32(s, aux + 8);
                if (Str(s, strtab, nameOff) == "GLIBC_2.38")
                {
                    // fmodf has been in libm since 2.2.5; the sscanf of libc is __isoc99_sscanf, there since 2.7.
                    var target = file switch { "libm.so.6" => "GLIBC_2.2.5", "libc.so.6" => "GLIBC_2.7", _ => null };
                    if (target == null) { problem = $"{file} is needed in GLIBC_2.38"; return false; }
                    var existing = Find(s, strtab, strsz, target);
                    if (existing < 0)
                    {
                        // No such string yet: the old name is overwritten in place (it is longer) and no longer shared.
                        if (!Repointed(s, vn, verneed, verneednum, strtab, nameOff)) { problem = "the version name is shared"; return false; }
                        Encoding.ASCII.GetBytes(target + "\0").CopyTo(s[(int)(strtab + nameOff)..]);
                        existing = nameOff;
                    }
                    BinaryPrimitives.WriteUInt32LittleEndian(s[(aux + 8)..], (uint)existing);
                    BinaryPrimitives.WriteUInt32LittleEndian(s[aux..], ElfHash(target));
                    changed = true;
                }
                aux += (int)U32(s, aux + 12);
            }
            vn += (int)U32(s, vn + 12);
        }
        var sscanf = Find(s, strtab, strsz, "__isoc23_sscanf");
        if (sscanf >= 0) Encoding.ASCII.GetBytes("__isoc99_sscanf").CopyTo(s[(int)(strtab + sscanf)..]);
        if (!changed) problem = "nothing to change";
        return changed;
    }

    // True when no other version need still names the string at nameOff.
    private static bool Repointed(Span<byte> s, int firstVn, long verneed, long count, long strtab, uint nameOff)
    {
        var uses = 0;
        var vn = (int)verneed;
        for (var n = 0; n < count; n++)
        {
            var aux = vn + (int)U32(s, vn + 8);
            for (var a = 0; a < U16(s, vn + 2); a++)
            {
                if (U32(s, aux + 8) == nameOff) uses++;
                aux += (int)U32(s, aux + 12);
            }
            vn += (int)U32(s, vn + 12);
        }
        _ = firstVn;
        _ = strtab;
        return uses == 1;
    }

    private static long ToOffset(List<(ulong VAddr, ulong Offset, ulong Size)> loads, ulong vaddr)
    {
        foreach (var (v, o, size) in loads)
            if (vaddr >= v && vaddr < v + size) return (long)(vaddr - v + o);
        return -1;
    }

    private static long Find(ReadOnlySpan<byte> s, long strtab, long size, string text)
    {
        var needle = Encoding.ASCII.GetBytes(text + "\0");
        var table = s.Slice((int)strtab, (int)size);
        for (var at = 0; ;)
        {
            var i = table[at..].IndexOf(needle);
            if (i < 0) return -1;
            var pos = at + i;
            if (pos == 0 || table[pos - 1] == 0) return pos;
            at = pos + 1;
        }
    }

    private static string Str(ReadOnlySpan<byte> s, long strtab, uint off)
    {
        var start = (int)(strtab + off);
        var end = s[start..].IndexOf((byte)0);
        return Encoding.ASCII.GetString(s.Slice(start, end));
    }

    private static uint ElfHash(string name)
    {
        uint h = 0;
        foreach (var c in name)
        {
            h = (h << 4) + c;
            var g = h & 0xf0000000;
            if (g != 0) h ^= g >> 24;
            h &= ~g;
        }
        return h;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
