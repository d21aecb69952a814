using System.Numerics;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Helpers;

/// <summary>Receives debug lines (world units) to draw for <c>duration</c> seconds of game time; 0 means one frame. Set as a scene service to take the lines instead of the scene's <see cref="DebugDraw"/>.</summary>
public interface IDebugLineSink
{
    void DrawLine(Vector3 start, Vector3 end, Color color, float duration);
}
