using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deepdrill.Rendering;

/// <summary>What the GL driver says it is, and whether that is a rasteriser running on the CPU.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>Names the software rasterisers of Mesa, Google, Apple and Windows report.</summary>
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Software Renderer", "GDI Generic", "Basic Render Driver",
    };

    /// <summary>The driver's renderer string for the current context, or null when it cannot be read.</summary>
    public static string? Name()
    {
        // Raylib's GL loader keeps the driver's glGetString in an exported pointer; the library is
        // already loaded, so this only looks it up.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot)) return null;
        var getString = *(delegate* unmanaged<uint, byte*>*)slot;
        if (getString == null) return null;
        byte* name = getString(GlRendererName);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    public static bool IsSoftware(string? name)
    {
        if (name == null) return false;
        foreach (var known in SoftwareNames)
            if (name.Contains(known, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
