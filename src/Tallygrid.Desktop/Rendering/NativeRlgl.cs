using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tallygrid.Desktop.Rendering;

/// <summary>
/// The few rlgl immediate-mode calls the painter makes once per vertex, bound without the GC
/// transition. They only append to raylib's vertex batch (and, rarely, flush it), never call back
/// into managed code, and the renderer makes tens of thousands of them a frame, so the transition
/// would cost more than the work.
/// </summary>
internal static class NativeRlgl
{
    private const string Lib = Raylib_cs.Raylib.NativeLibName;

    [DllImport(Lib, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);

    [DllImport(Lib, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Lib, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void TexCoord2f(float u, float v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Vertex(System.Numerics.Vector2 p) => Vertex2f(p.X, p.Y);
}
