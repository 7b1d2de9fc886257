using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The few OpenGL calls rlgl does not offer (the renderer's name, a depth-compare sampler, reading a
/// texture's parameters back, waiting for the GPU). They go through the function pointers raylib's own
/// loader filled in, so they reach the context raylib made; where raylib does not export them, every call
/// here does nothing and <see cref="Available"/> says so.
/// </summary>
internal static unsafe class GlNative
{
    public const int Renderer = 0x1F01;
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int MaxAnisotropy = 0x84FE;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int Samples = 0x80A9;

    // Where glad keeps each entry point: read at every call, since a window made again (a new context)
    // fills them in afresh.
    private static IntPtr* _vGetString, _vBindTexture, _vTexParameteri, _vGetTexParameterfv, _vGetTexParameteriv, _vFinish, _vBindFramebuffer, _vBlitFramebuffer, _vGetIntegerv;
    private static bool _loaded;

    private static delegate* unmanaged<int, byte*> _getString => (delegate* unmanaged<int, byte*>)Current(_vGetString);
    private static delegate* unmanaged<int, uint, void> _bindTexture => (delegate* unmanaged<int, uint, void>)Current(_vBindTexture);
    private static delegate* unmanaged<int, int, int, void> _texParameteri => (delegate* unmanaged<int, int, int, void>)Current(_vTexParameteri);
    private static delegate* unmanaged<int, int, float*, void> _getTexParameterfv => (delegate* unmanaged<int, int, float*, void>)Current(_vGetTexParameterfv);
    private static delegate* unmanaged<int, int, int*, void> _getTexParameteriv => (delegate* unmanaged<int, int, int*, void>)Current(_vGetTexParameteriv);
    private static delegate* unmanaged<void> _finish => (delegate* unmanaged<void>)Current(_vFinish);
    private static delegate* unmanaged<int, int*, void> _getIntegerv => (delegate* unmanaged<int, int*, void>)Current(_vGetIntegerv);
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer => (delegate* unmanaged<int, uint, void>)Current(_vBindFramebuffer);
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer =>
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Current(_vBlitFramebuffer);

    private static IntPtr Current(IntPtr* variable) => variable == null ? IntPtr.Zero : *variable;

    /// <summary>Whether the calls reach OpenGL (after a window is open).</summary>
    public static bool Available => Load() && _getString != null;

    private static bool Load()
    {
        if (_loaded) return true;
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return true;
        _vGetString = Variable(lib, "glad_glGetString");
        _vBindTexture = Variable(lib, "glad_glBindTexture");
        _vTexParameteri = Variable(lib, "glad_glTexParameteri");
        _vGetTexParameterfv = Variable(lib, "glad_glGetTexParameterfv");
        _vGetTexParameteriv = Variable(lib, "glad_glGetTexParameteriv");
        _vFinish = Variable(lib, "glad_glFinish");
        _vBindFramebuffer = Variable(lib, "glad_glBindFramebuffer");
        _vBlitFramebuffer = Variable(lib, "glad_glBlitFramebuffer");
        _vGetIntegerv = Variable(lib, "glad_glGetIntegerv");
        return true;
    }

    // glad keeps each entry point in an exported variable; the variable holds the function's address.
    private static IntPtr* Variable(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) ? (IntPtr*)variable : null;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)", a GPU's model), or "" when unknown.</summary>
    public static string GetString(int name)
    {
        if (!Load() || _getString == null) return "";
        var p = _getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>An integer state of the bound framebuffer or the context (e.g. <see cref="Samples"/>); -1 when the call is not there.</summary>
    public static int GetInteger(int name)
    {
        if (!Load() || _getIntegerv == null) return -1;
        int value = -1;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>Sets an integer parameter of a 2D texture (leaves no texture bound).</summary>
    public static void TexParameter(uint texture, int name, int value)
    {
        if (!Load() || _bindTexture == null || _texParameteri == null) return;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, name, value);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>Reads an integer parameter of a 2D texture back from the driver; -1 when the call is not there.</summary>
    public static int GetTexParameter(uint texture, int name)
    {
        if (!Load() || _bindTexture == null || _getTexParameteriv == null) return -1;
        int value = -1;
        _bindTexture(Texture2D, texture);
        _getTexParameteriv(Texture2D, name, &value);
        _bindTexture(Texture2D, 0);
        return value;
    }

    /// <summary>Reads a float parameter of a 2D texture back; -1 when the call is not there.</summary>
    public static float GetTexParameterFloat(uint texture, int name)
    {
        if (!Load() || _bindTexture == null || _getTexParameterfv == null) return -1;
        float value = -1;
        _bindTexture(Texture2D, texture);
        _getTexParameterfv(Texture2D, name, &value);
        _bindTexture(Texture2D, 0);
        return value;
    }

    /// <summary>Waits until the GPU has done everything asked of it so far (for timing passes).</summary>
    public static void Finish()
    {
        if (Load() && _finish != null) _finish();
    }

    /// <summary>
    /// Copies a framebuffer's colour into the window's (framebuffer 0), stretched to the given size with
    /// the given filter; false when the calls are not there (nothing is done then).
    /// </summary>
    public static bool BlitToWindow(uint framebuffer, int srcWidth, int srcHeight, int dstWidth, int dstHeight, int filter)
    {
        if (!Load() || _bindFramebuffer == null || _blitFramebuffer == null) return false;
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, srcWidth, srcHeight, 0, 0, dstWidth, dstHeight, ColorBufferBit, filter);
        _bindFramebuffer(ReadFramebuffer, 0);
        return true;
    }
}
