using System.Runtime.InteropServices;

namespace Ovarek.Engine.Raylib;

/// <summary>What the GL driver says about itself, read from the window's current context.</summary>
public static partial class GlInfo
{
    const uint GlRendererName = 0x1F01;

    /// <summary>The renderer string of the current context, or "" when GL cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(GlRendererName)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether the renderer draws on the CPU (Mesa's llvmpipe, softpipe and swrast, SwiftShader).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
