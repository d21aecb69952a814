using System.Xml.Linq;

namespace KitchenFling.Ship.Tests;

/// <summary>The walk of a public API finds a type wherever a user can meet it, and nowhere a user cannot.</summary>
public sealed class PublicSurfaceTests
{
    [Theory]
    [InlineData("GenericArgumentOfAProtectedParameter", true)]
    [InlineData("ArrayReturn", true)]
    [InlineData("PropertyOfANestedPublicType", true)]
    [InlineData("BaseOfAPublicType", true)]
    [InlineData("PrivateFieldOnly", false)]
    [InlineData("InternalTypeOnly", false)]
    public void TheWalkFindsATypeExactlyWhereAUserCanMeetIt(string fixture, bool reachable)
    {
        var found = PublicSurface.Walk(typeof(SurfaceFixtures).Assembly)
            .Any(use => use.Type == typeof(XElement) && use.Where.Contains(fixture, StringComparison.Ordinal));
        Assert.Equal(reachable, found);
    }
}
