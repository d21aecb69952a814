using System.Globalization;
using System.Numerics;

namespace Tovenrik.Runtime.Tests.Physics;

/// <summary>
/// A golden hash of a small deterministic scene: a change to the physics (the engine's stepping, the solver's
/// settings, the package's version) that moves any body by one bit shows here. When such a change is meant, check
/// the scene still behaves and pin the new hash.
/// </summary>
public class ReproducibilityTests
{
    private const ulong GoldenHash = 0xC0ECE859EC55A2AAUL;

    /// <summary>A stack of crates and a barrel on the ground, hit by a compound body flung in the XY plane.</summary>
    private static Scene ThrowScene() =>
        PhysicsFixture.ThrowScene(new Vector3(900, 300, 0), new Vector3(0, 0, -2), withRock: false);

    [Fact]
    public void TheThrowSceneEndsInItsPinnedPoses()
    {
        var hash = PoseHash.Of(ThrowScene());
        Assert.True(hash == GoldenHash, string.Create(CultureInfo.InvariantCulture, $"pose hash 0x{hash:X16}, pinned 0x{GoldenHash:X16}"));
    }
}
