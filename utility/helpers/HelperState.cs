using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

/// <summary>
/// The helpers' settings for one scene: the gizmo switch and colour, and the random generator. Each scene has its own
/// (a scene service), so a test that seeds the generator or shows gizmos changes no other game's.
/// </summary>
internal sealed class HelperState
{
    public bool GizmosOn;

    public Color GizmoColor = Color.White;

    public System.Random? Generator;

    /// <summary>The settings of <paramref name="scene"/>, made on first use.</summary>
    public static HelperState Of(Scene scene) => scene.GetService(static _ => new HelperState());
}
