using System.Runtime.InteropServices;

namespace Lastdrop.Raylib.Window;

/// <summary>The OpenGL renderer's name, asked of the current context, and whether it draws in software.</summary>
public static class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetString(uint name);

    /// <summary>The renderer string of the current context; "" when it can't be had.</summary>
    public static string Name()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn)) return "";
        IntPtr text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GL_RENDERER);
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(text) ?? "";
    }

    /// <summary>Mesa's software rasterisers, the Windows fallback and the other CPU renderers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Length > 0 && new[] { "llvmpipe", "softpipe", "swrast", "SwiftShader", "GDI Generic", "Software Rasterizer", "lavapipe" }
            .Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));
}
