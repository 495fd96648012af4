using System.Reflection;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// The SDL library that ships with MonoGame, found the way MonoGame finds it, so that our own SDL calls (touch, mouse,
/// clipboard) and MonoGame's share one SDL. Every P/Invoke of ours names <see cref="Name"/>; <see cref="Bind"/> makes
/// them resolve to that library and must run before the first of them.
/// </summary>
internal static class SdlLibrary
{
    internal const string Name = "SDL2";
    private static readonly object gate = new();
    private static bool resolverSet;

    /// <summary>Makes this assembly's SDL P/Invokes resolve to MonoGame's SDL. Safe to call more than once.</summary>
    internal static void Bind()
    {
        lock (gate)
        {
            if (resolverSet) return;
            NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
            resolverSet = true;
        }
    }

    internal static IEnumerable<string> Candidates()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")
            + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "-arm64" : "-x64");
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return Path.Combine(baseDir, file);
        yield return file;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Name) return IntPtr.Zero;
        foreach (string candidate in Candidates())
        {
            if ((Path.IsPathRooted(candidate) ? File.Exists(candidate) : true) && NativeLibrary.TryLoad(candidate, out IntPtr handle))
                return handle;
        }
        return IntPtr.Zero;
    }
}
