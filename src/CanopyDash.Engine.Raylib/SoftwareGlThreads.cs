using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Caps the raster threads of Mesa's software GL (llvmpipe) at eight when the environment leaves their
/// number open: by default llvmpipe starts one per core, and on a 15-core machine that cost about 0.16 of
/// a core more at the 60 fps cap than eight did, for the same frame time (four were as cheap but
/// slower). A GPU driver ignores the variable. It must be set before the GL driver loads, and in the
/// native environment, which the driver reads (the runtime's own copy is not it).
/// </summary>
internal static partial class SoftwareGlThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Cap = 8;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Returns the number set, or null when the environment already chose or the machine has no more cores than the cap.</summary>
    public static int? LimitIfUnset()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return null;
        if (Environment.ProcessorCount <= Cap) return null;
        try { return SetEnv(Variable, Cap.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? Cap : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
