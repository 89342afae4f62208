using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The one GL call raylib does not offer: the swizzle that makes a one-channel texture read its
/// channel as alpha too. It goes through the GL entry points raylib itself loaded (its glad
/// pointers, exported by the native library), on the main thread with raylib's context current.
/// </summary>
internal static unsafe class NativeGl
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleA = 0x8E45;
    private const int Red = 0x1903;

    /// <summary>
    /// Makes a one-channel (grayscale) texture sample as (r, r, r, r): a coverage mask drawn as
    /// premultiplied white. raylib gives such a texture (r, r, r, 1). False, with nothing changed,
    /// when the GL in use has no swizzle (before 3.3) or the entry points cannot be found.
    /// </summary>
    public static bool ReadRedAsAlpha(uint texture)
    {
        if (texture == 0 || Rlgl.GetVersion() < GlVersion.OpenGl33 ||
            !NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, "glad_glBindTexture", out var bindSlot) ||
            !NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var parameterSlot))
        {
            return false;
        }

        var bind = (delegate* unmanaged<uint, uint, void>)*(nint*)bindSlot;
        var parameter = (delegate* unmanaged<uint, int, int, void>)*(nint*)parameterSlot;
        if (bind == null || parameter == null)
        {
            return false;
        }

        bind(Texture2D, texture);
        parameter(Texture2D, TextureSwizzleA, Red);
        bind(Texture2D, 0);
        return true;
    }
}
