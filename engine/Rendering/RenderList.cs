namespace Tovenrik.Runtime.Rendering;

/// <summary>The enabled renderers and lights of one scene, in the order they were enabled.</summary>
internal sealed class RenderList
{
    public List<MeshRenderer> Renderers { get; } = new();

    public List<DirectionalLight> Lights { get; } = new();

    public static RenderList For(Scene scene) => scene.GetService(static _ => new RenderList());
}
