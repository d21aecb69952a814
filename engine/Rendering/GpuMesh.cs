using RMesh = Raylib_cs.Mesh;

namespace Tovenrik.Runtime.Rendering;

/// <summary>A mesh on the graphics card.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(RMesh mesh)
    {
        Mesh = mesh;
    }

    public RMesh Mesh { get; }

    /// <summary>The renderer's frame number when the mesh was last drawn.</summary>
    public long LastFrame { get; set; }
}
