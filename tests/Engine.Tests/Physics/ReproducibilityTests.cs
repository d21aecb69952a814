using System.Globalization;
using System.Numerics;
using static KitchenFling.Engine.Tests.Physics.PhysicsFixture;

namespace KitchenFling.Engine.Tests.Physics;

/// <summary>
/// A golden hash of a small deterministic scene: a change to the physics (the engine's stepping, the solver's
/// settings, the package's version) that moves any body by one bit shows here. When such a change is meant, check
/// the scene still behaves and pin the new hash.
/// </summary>
public class ReproducibilityTests
{
    private const ulong GoldenHash = 0xC0ECE859EC55A2AAUL;

    /// <summary>A stack of crates, a barrel and a rock on the ground, hit by a compound body flung in the XY plane.</summary>
    private static Scene ThrowScene()
    {
        var scene = NewScene();
        Ground(scene);
        for (var i = 0; i < 4; i++)
        {
            var box = scene.CreateObject($"crate{i}");
            box.Transform.Position = new Vector3(4, 0.5f + i, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>().Mass = 2f;
        }

        var barrel = scene.CreateObject("barrel");
        barrel.Transform.Position = new Vector3(6, 1, 0);
        barrel.AddComponent<CapsuleCollider>();
        barrel.AddComponent<RigidBody>();

        var player = scene.CreateObject("player");
        player.Transform.Position = new Vector3(-3, 1, 0);
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        var head = scene.CreateObject("head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = player.AddComponent<RigidBody>();
        rb.Locks = BodyLocks.PlaneXY;
        rb.ContinuousCollision = true;

        Run(scene, 10);
        rb.AddForce(new Vector3(900, 300, 0));
        rb.AddTorque(new Vector3(0, 0, -2), ForceMode.Impulse);
        Run(scene, 300);
        return scene;
    }

    [Fact]
    public void TheThrowSceneEndsInItsPinnedPoses()
    {
        var hash = PoseHash.Of(ThrowScene());
        Assert.True(hash == GoldenHash, string.Create(CultureInfo.InvariantCulture, $"pose hash 0x{hash:X16}, pinned 0x{GoldenHash:X16}"));
    }
}
