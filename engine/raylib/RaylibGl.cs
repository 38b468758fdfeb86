using System.Runtime.InteropServices;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine;

/// <summary>
/// GL calls rlgl does not wrap, taken from the loader raylib carries: it keeps each entry point in an exported
/// pointer ("glad_glFlush" and so on), filled once the window's context is made.
/// </summary>
internal static unsafe class RaylibGl
{
    /// <summary>The entry point of a GL call by its name ("glFlush"), or 0 where the library has none.</summary>
    public static nint Proc(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(R).Assembly, null, out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) || slot == 0) return 0;
        return *(nint*)slot;
    }
}
