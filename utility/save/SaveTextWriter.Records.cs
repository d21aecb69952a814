/*
 * Writes each math record as a JSON object directly into Builder, passing every float through
 * WriteSingle for its digits and non-finite words. Member order matters, because the collection
 * reader assigns members to constructor arguments by position and ignores their names.
 */
using System.Numerics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

// The seven math records with their own member names.
internal sealed partial class SaveTextWriter
{
    public void WriteVector2(Vector2 v)
    {
        // The literals carry all punctuation, so (1.5, -2) becomes {"x":1.5,"y":-2} with no
        // whitespace.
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

    /// <summary>
    /// Vector4 and Quaternion share this form, so the text does not tell them apart; the reader
    /// relies on the target type.
    /// </summary>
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
        WriteSingle(c.R);
        Builder.Append(",\"g\":");
        WriteSingle(c.G);
        Builder.Append(",\"b\":");
        WriteSingle(c.B);
        Builder.Append(",\"a\":");
        WriteSingle(c.A);
        Builder.Append('}');
    }

    /// <summary>
    /// The last two members are sizes, not the opposite corner.
    /// </summary>
    public void WriteRect(Rect r)
    {
        Builder.Append("{\"x\":");
        WriteSingle(r.X);
        Builder.Append(",\"y\":");
        WriteSingle(r.Y);
        Builder.Append(",\"width\":");
        WriteSingle(r.Width);
        Builder.Append(",\"height\":");
        WriteSingle(r.Height);
        Builder.Append('}');
    }

    /// <summary>
    /// Nests two Vector3 objects, so it has two members where the other records have plain numbers.
    /// </summary>
    public void WriteBounds(Bounds b)
    {
        Builder.Append("{\"center\":");
        WriteVector3(b.Center);
        Builder.Append(",\"extents\":");
        WriteVector3(b.Extents);
        Builder.Append('}');
    }
}
