using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Window;

/// <summary>
/// The OpenGL renderer of the current context, by name, and whether it rasterises on the CPU
/// (Mesa's llvmpipe, softpipe or swrast, as on a virtual screen): there every pixel drawn costs
/// processor time, four times over with multisampling.
/// </summary>
public static unsafe class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] softwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>The renderer's name; null when it cannot be read (no context, or no way to ask the driver).</summary>
    public static string? Name()
    {
        var getString = GetString();
        if (getString is null) return null;
        var name = getString(GlRenderer);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>True when the renderer is known and is one of the CPU rasterisers.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && softwareNames.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));

    // raylib keeps the driver's entry point in its loader's table once a context exists; else the system's GL library answers.
    private static delegate* unmanaged<uint, byte*> GetString()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot)
            && *(nint*)slot != 0)
        {
            return (delegate* unmanaged<uint, byte*>)*(nint*)slot;
        }

        var system = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var entry)
            ? (delegate* unmanaged<uint, byte*>)entry
            : null;
    }
}
