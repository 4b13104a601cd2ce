using System.Runtime.InteropServices;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The one OpenGL call raylib does not expose: clearing only the depth buffer (for cameras that draw over
/// earlier ones). Looked up in the system's GL library; when absent, the caller keeps the old depth.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly delegate* unmanaged<uint, void> clear = Find();

    public static bool CanClearDepth => clear != null;

    public static void ClearDepth()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
