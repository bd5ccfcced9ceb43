using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace FlockDash.Desktop.Platform;

/// <summary>
/// What the device report says about the graphics: the OpenGL renderer and vendor strings and
/// the largest texture, read through SDL from the context MonoGame made current; MonoGame's
/// profile and back buffer for the rest. Anything that cannot be read keeps a plain default.
/// </summary>
internal static class GraphicsFacts
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlMaxTextureSize = 0x0D33;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFn(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetIntegervFn(uint name, out int value);

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string proc);

    public static GraphicsInfo Read(GraphicsDevice device)
    {
        bool hiDef = device.GraphicsProfile == GraphicsProfile.HiDef;
        string renderer = "unknown", vendor = "unknown";
        int maxTexture = hiDef ? 4096 : 2048;
        try
        {
            var getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(Require("glGetString"));
            renderer = Marshal.PtrToStringAnsi(getString(GlRenderer)) ?? renderer;
            vendor = Marshal.PtrToStringAnsi(getString(GlVendor)) ?? vendor;
            Marshal.GetDelegateForFunctionPointer<GetIntegervFn>(Require("glGetIntegerv"))(GlMaxTextureSize, out var max);
            if (max > 0) maxTexture = max;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { }

        var depth = device.PresentationParameters.DepthStencilFormat;
        return new GraphicsInfo
        {
            DeviceName = renderer,
            Vendor = vendor,
            MaxTextureSize = maxTexture,
            NpotSupport = hiDef ? "Full" : "Restricted",
            Supports3DTextures = hiDef,
            SupportsRenderTextures = true,
            StencilBits = depth == DepthFormat.Depth24Stencil8 ? 8 : 0,
            ShaderLevel = hiDef ? 30 : 20,
        };
    }

    private static IntPtr Require(string name)
    {
        var p = GetProcAddress(name);
        return p != IntPtr.Zero ? p : throw new InvalidOperationException(name + " is not available");
    }
}
