using Raylib_cs;

namespace Tovenrik.Runtime.Rendering;

/// <summary>A texture on the graphics card.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture2D texture)
    {
        Texture = texture;
    }

    public Texture2D Texture { get; }
}
