using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>A graphic the pointer can meet, with where it was drawn.</summary>
internal struct HitEntry
{
    public Graphic Graphic;
    public Matrix4x4 LocalToScreen;
    public Rect Rect;
}
