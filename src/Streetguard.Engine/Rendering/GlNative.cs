using System.Runtime.InteropServices;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not expose: clearing only the depth buffer (for cameras that draw over earlier
/// ones), flushing, copying depth between framebuffers (the static shadow map), and turning the shadow map into a
/// comparison texture. Looked up in the system's GL library; when absent,
/// the caller keeps the old depth or goes without shadows.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private const int Texture2D = 0x0DE1, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const int Linear = 0x2601, ClampToEdge = 0x812F;
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;

    private static readonly nint library = Load();
    private static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<int, uint, void> bindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, void> texParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Export("glBlitFramebuffer");

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void> copyImageSubData =
        (delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void>)Export("glCopyImageSubData");
    private static readonly delegate* unmanaged<uint, byte*> getString = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    public static bool CanClearDepth => clear != null;

    /// <summary>
    /// Whether <see cref="CopyTexels"/> can run: the GL library exports glCopyImageSubData and the context is OpenGL 4.3
    /// or later (Mesa gives its newest core version to a 3.3 request). Asked once a window is open.
    /// </summary>
    public static bool CanCopyImage => canCopyImage ??= copyImageSubData != null && ContextAtLeast(4, 3);

    private static bool? canCopyImage;

    /// <summary>
    /// Copies a w × h block of texels between two 2D textures of one format (GL rows: y up): a plain memory copy, without
    /// drawing, where the driver allows it.
    /// </summary>
    public static void CopyTexels(uint source, int sx, int sy, uint target, int dx, int dy, int w, int h)
    {
        if (copyImageSubData != null) copyImageSubData(source, Texture2D, 0, sx, sy, 0, target, Texture2D, 0, dx, dy, 0, w, h, 1);
    }

    private static bool ContextAtLeast(int major, int minor)
    {
        const uint Version = 0x1F02;
        if (getString == null) return false;
        var text = System.Runtime.InteropServices.Marshal.PtrToStringAnsi((nint)getString(Version));
        if (string.IsNullOrEmpty(text)) return false;
        // "4.5 (Core Profile) Mesa 22.3.6", or "OpenGL ES 3.2 ..." (not usable here).
        int end = 0;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        var parts = text[..end].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], out int ma) && int.TryParse(parts[1], out int mi) && (ma > major || (ma == major && mi >= minor));
    }

    /// <summary>Whether <see cref="BlitDepth"/> can run (the GL library exports the call; Windows' does not).</summary>
    public static bool CanBlit => blitFramebuffer != null;

    /// <summary>
    /// Copies depth from the read framebuffer's rectangle [sx0, sx1) × [sy0, sy1) to the same-sized one at (dx0, dy0) of
    /// the draw framebuffer (both bound by the caller; the formats must match).
    /// </summary>
    public static void BlitDepth(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0)
    {
        const int Nearest = 0x2600;
        if (blitFramebuffer != null) blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx0 + (sx1 - sx0), dy0 + (sy1 - sy0), DepthBufferBit, Nearest);
    }
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Export("glFlush");

    /// <summary>Sends raylib's pending batch and starts the GPU (or llvmpipe's rasteriser threads) on what was submitted.</summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (flush != null) flush();
    }

    public static void ClearDepth()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    /// <summary>
    /// Makes a depth texture sample as <c>sampler2DShadow</c>: depth comparison with linear filtering (each lookup
    /// blends the four nearest comparisons) and clamped edges. False when the GL entry points are missing.
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (bindTexture == null || texParameteri == null) return false;
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        texParameteri(Texture2D, TextureMinFilter, Linear);
        texParameteri(Texture2D, TextureMagFilter, Linear);
        texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        bindTexture(Texture2D, 0);
        return true;
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out var fn) ? fn : 0;
}
