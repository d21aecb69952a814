using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Sets a texture's channel swizzle through the system's OpenGL library (raylib only sets the swizzles of its own
/// formats). Calls go to the context current on the calling thread: the window's.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int TextureSwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Functions? Gl = Load();

    /// <summary>
    /// Makes the one-channel texture <paramref name="id"/> read as (1, 1, 1, red) and checks that it took; false when
    /// the library or the feature is not there (the texture is then left as it was).
    /// </summary>
    public static bool TryWhiteWithRedAsAlpha(uint id)
    {
        if (Gl is not { } gl)
        {
            return false;
        }

        var swizzle = stackalloc int[4] { One, One, One, Red };
        var alpha = 0;
        gl.BindTexture(Texture2D, id);
        gl.TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        gl.GetTexParameteriv(Texture2D, TextureSwizzleA, &alpha);
        gl.BindTexture(Texture2D, 0);
        return alpha == Red;
    }

    private static Functions? Load()
    {
        // On Linux the window library already has GLX loaded: ask it for the functions rather than load libGL too.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx) &&
            NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
        {
            var find = (delegate* unmanaged<byte*, nint>)lookup;
            nint Find(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes)
                {
                    return find(p);
                }
            }

            var (bindGlx, setGlx, getGlx) = (Find("glBindTexture"), Find("glTexParameteriv"), Find("glGetTexParameteriv"));
            if (bindGlx != 0 && setGlx != 0 && getGlx != 0)
            {
                return new Functions(
                    (delegate* unmanaged<int, uint, void>)bindGlx,
                    (delegate* unmanaged<int, int, int*, void>)setGlx,
                    (delegate* unmanaged<int, int, int*, void>)getGlx);
            }
        }

        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) &&
                NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var set) &&
                NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
            {
                return new Functions(
                    (delegate* unmanaged<int, uint, void>)bind,
                    (delegate* unmanaged<int, int, int*, void>)set,
                    (delegate* unmanaged<int, int, int*, void>)get);
            }
        }

        return null;
    }

    private sealed class Functions(
        delegate* unmanaged<int, uint, void> bind,
        delegate* unmanaged<int, int, int*, void> set,
        delegate* unmanaged<int, int, int*, void> get)
    {
        public void BindTexture(int target, uint id) => bind(target, id);

        public void TexParameteriv(int target, int name, int* values) => set(target, name, values);

        public void GetTexParameteriv(int target, int name, int* value) => get(target, name, value);
    }
}
