using System.Runtime.InteropServices;
using Korvane.Platform;

namespace Korvane.Host;

/// <summary>
/// The one OpenGL call the drawing library does not offer on its own: clearing the depth buffer
/// while keeping the picture, for a camera that draws over the ones before it.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static bool looked;

    public static bool ClearDepth()
    {
        if (!looked)
        {
            looked = true;
            glClear = (delegate* unmanaged<uint, void>)Find("glClear");
            if (glClear is null) Log.Warn("OpenGL's glClear was not found: cameras that clear only depth will draw into the depth of the cameras before them.");
        }
        if (glClear is null) return false;
        glClear(DepthBufferBit);
        return true;
    }

    internal static IntPtr Find(string name)
    {
        foreach (var library in LibraryNames())
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
                return address;
        }
        return IntPtr.Zero;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
