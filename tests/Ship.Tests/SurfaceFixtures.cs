using System.Collections.ObjectModel;
using System.Xml.Linq;

namespace KitchenFling.Ship.Tests;

#pragma warning disable CA1034, CA1822, CA1812, IDE0051, IDE0052

/// <summary>Types for <see cref="PublicSurfaceTests"/>: each member names <see cref="XElement"/> in one way.</summary>
public class SurfaceFixtures
{
    private XElement? _privateFieldOnly;

    public XElement[] ArrayReturn() => [];

    protected void GenericArgumentOfAProtectedParameter(List<Dictionary<string, XElement>> value) => _privateFieldOnly = value.Count > 0 ? null : _privateFieldOnly;

    private void PrivateFieldOnly() => _privateFieldOnly = null;

    /// <summary>A nested public type.</summary>
    public sealed class Nested
    {
        public XElement? PropertyOfANestedPublicType { get; set; }
    }

    /// <summary>Derives from a collection of the fixture type.</summary>
    public sealed class BaseOfAPublicType : Collection<XElement>
    {
    }

    internal sealed class InternalTypeOnly
    {
        public XElement? Value { get; set; }
    }
}
