using System.Runtime;
using Vialora.Platform.Resources;

namespace Vialora.Automation;

/// <summary>
/// What the runtime compiled while starting, recorded in the cache folder so that the next start compiles it on
/// other cores as soon as it begins, before the code is reached. Much of the start is code that cannot be
/// compiled ahead of time (the framework's generic collections over the game's own types). A missing profile
/// costs nothing but that; one that is not a plain file of sane size is left alone, since the runtime opens and
/// reads it on this thread.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";
    private const long MaxBytes = 4 << 20;

    /// <summary>Call once, as early as the cache folder is known; false when no profile is used this run.</summary>
    public static bool Start(string cacheDir)
    {
        if (Environment.GetEnvironmentVariable("VIALORA_JIT_PROFILE") == "0") return false;
        var path = Path.Combine(cacheDir, FileName);
        try
        {
            switch (RegularFile.KindOf(path, followLinks: false))
            {
                case RegularFile.Kind.Missing:
                    // Written on the way out; the folder is made by the font cache by then.
                    if (!Directory.Exists(cacheDir)) Directory.CreateDirectory(cacheDir);
                    break;
                case RegularFile.Kind.Regular when new FileInfo(path).Length <= MaxBytes:
                    break;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(cacheDir);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
