using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Tumbledoll.Camera;

/// <summary>
/// Whether the camera library's native half can be loaded here. It is checked with a plain
/// library load first: on a machine without its system libraries (GTK on Linux) the first
/// real call would take the process down instead of failing.
/// </summary>
internal static class OpenCvRuntime
{
    private static readonly object gate = new();
    private static bool checkedOnce;
    private static string? problem;

    /// <summary>Null when the library works; otherwise why not, for one log line.</summary>
    public static string? Problem
    {
        get
        {
            lock (gate)
            {
                if (checkedOnce) return problem;
                checkedOnce = true;
                problem = Check();
                return problem;
            }
        }
    }

    private static string? Check()
    {
        try
        {
            if (!NativeLibrary.TryLoad("OpenCvSharpExtern", typeof(Cv2).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out _))
                return OperatingSystem.IsLinux()
                    ? "the camera library could not be loaded (it needs libgtk-3-0, libdrm2 and libatomic1)"
                    : "the camera library could not be loaded";
            Cv2.SetLogLevel(LogLevel.SILENT);
            // A preview needs one core at most; the game wants the rest.
            Cv2.SetNumThreads(1);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the camera library could not be loaded: " + e.Message;
        }
    }
}
