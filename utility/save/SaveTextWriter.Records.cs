using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// The seven math records with their own member names.
internal sealed partial class SaveTextWriter
{
    public void WriteVector2(Vector2 v)
    {
        Builder.Append("{\"x\":");
        WriteSingle(v.X);
        Builder.Append(",\"y\":");
        WriteSingle(v.Y);
        Builder.Append('}');
    }

    public void WriteVector3(Vector3 v)
    {
        Builder.Append("{\"x\":");
        WriteSingle(v.X);
        Builder.Append(",\"y\":");
        WriteSingle(v.Y);
        Builder.Append(",\"z\":");
        WriteSingle(v.Z);
        Builder.Append('}');
    }

    public void WriteVector4(Vector4 v) => WriteXyzw(v.X, v.Y, v.Z, v.W);

    public void WriteQuaternion(Quaternion q) => WriteXyzw(q.X, q.Y, q.Z, q.W);

    private void WriteXyzw(float x, float y, float z, float w)
    {
        Builder.Append("{\"x\":");
        WriteSingle(x);
        Builder.Append(",\"y\":");
        WriteSingle(y);
        Builder.Append(",\"z\":");
        WriteSingle(z);
        Builder.Append(",\"w\":");
        WriteSingle(w);
        Builder.Append('}');
    }

    public void WriteColor(Color c)
    {
        Builder.Append("{\"r\":");
        WriteSingle(c.r);
        Builder.Append(",\"g\":");
        WriteSingle(c.g);
        Builder.Append(",\"b\":");
        WriteSingle(c.b);
        Builder.Append(",\"a\":");
        WriteSingle(c.a);
        Builder.Append('}');
    }

    public void WriteRect(Rect r)
    {
        Builder.Append("{\"x\":");
        WriteSingle(r.x);
        Builder.Append(",\"y\":");
        WriteSingle(r.y);
        Builder.Append(",\"width\":");
        WriteSingle(r.width);
        Builder.Append(",\"height\":");
        WriteSingle(r.height);
        Builder.Append('}');
    }

    public void WriteBounds(Bounds b)
    {
        Builder.Append("{\"center\":");
        WriteVector3(b.center);
        Builder.Append(",\"extents\":");
        WriteVector3(b.extents);
        Builder.Append('}');
    }
}
