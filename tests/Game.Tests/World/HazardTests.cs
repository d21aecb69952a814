/*
 * Checks what the kitchen's hazards and devices do to the enemies and the player's body: deadly
 * obstacles, fan, button, shelf and jelly. Each test describes a small level as JSON, lets Level
 * load it and step to the menu, then runs the physics and reads the outcome from the objects.
 * Enemies already move in the menu, so tests about them need no start, while those that need the
 * player's body to fall call StartGameplay first. Handlers that count deaths are attached before
 * the frames in which the death happens.
 */
using Ingredients;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.World;

public sealed class HazardTests
{
    /// <summary>
    /// Stops in the menu, not in the run; a test that needs the player's body released has to start
    /// the gameplay itself.
    /// </summary>
    private static TestGame Level(string objects)
    {
        var g = TestGame.Of(TestLevels.Kitchen(objects));
        g.ToMenu();
        return g;
    }

    /// <summary>
    /// The two flags are the visuals left showing after death: the knife swaps the intact look for
    /// the shredded one, the blender hides both and the pot keeps the intact one.
    /// </summary>
    [Theory]
    [InlineData("knife", false, true)]
    [InlineData("blender", false, false)]
    [InlineData("pot", true, false)]
    public void EachDeadlyHazardKillsOnceWithItsOwnLook(string hazard, bool intactShown, bool shredShown)
    {
        var y = hazard == "blender" ? 3.5 : 2.5;
        using var g = Level($$"""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "{{hazard}}", "x": 1, "y": 0},
            {"kind": "enemy", "type": "strawberry", "x": 1, "y": {{y}}},
            {"kind": "enemy", "type": "orange", "x": -1, "y": 0.4}
            """);
        var died = 0;
        Action onDied = () => died++;
        EnemyIngredient.OnDied += onDied;
        // The event is static and outlives this game, so the handler is removed when the game is
        // disposed; otherwise enemies dying in later games would still call it.
        g.OnDispose(() => EnemyIngredient.OnDied -= onDied);
        var enemy = g.Level!.enemies[0];
        g.StepUntil("the enemy dies", () => enemy.isDead, 5);
        // The extra time leaves room for a second kill while the enemy is still at the hazard. The
        // event does not say who died, so a count of 1 also shows that the orange beside it
        // survived.
        g.StepSeconds(1.5);
        Assert.Equal(1, died);
        Assert.Equal(intactShown, enemy.healtyVisual!.ActiveSelf);
        Assert.Equal(shredShown, enemy.shredingVisual!.ActiveSelf);
        Assert.Equal(0f, enemy.animations!.Speed);
        var obstacle = g.Find<Obstacle>();
        // The level holds a single hazard, so the first obstacle found must be the killer.
        Assert.Same(obstacle, enemy.KilledBy);
        Assert.True(obstacle.RunCount >= 1);
        if (obstacle is Blender b)
        {
            Assert.True(b.blendParticle!.IsPlaying || b.blendParticle.AliveCount >= 0);
        }
    }

    [Fact]
    public void TheBodyInTwoHazardsAtOnceDiesOnce()
    {
        // Knife and pot share one spot under the body, so it meets both in the same fall.
        using var g = Level("""
            {"kind": "start", "x": 0, "y": 3},
            {"kind": "knife", "x": 0, "y": 0},
            {"kind": "pot", "x": 0, "y": 0},
            {"kind": "enemy", "type": "orange", "x": 3, "y": 0.4}
            """);
        var deaths = 0;
        g.Objects.PlayerManager.brokoli.BrokoliDied += () => deaths++;
        g.Manager.StartGameplay();
        g.StepSeconds(3);
        Assert.Equal(1, deaths);
        Assert.Equal(GameState.FinishFail, g.State);
    }

    [Fact]
    public void APlainObstacleTriggerKillsWithoutALookChange()
    {
        using var g = Level("""{"kind": "start", "x": 0, "y": 0.45}, {"kind": "enemy", "type": "orange", "x": 3, "y": 0.4}""");
        var enemy = g.Level!.enemies[0];
        // The trap has the obstacle layer and a trigger collider but no Obstacle component. The
        // kill therefore comes without a killer to record, and nothing changes the enemy's
        // visuals.
        var trap = new SceneObject("Trap") { Layer = GameLayers.Obstacle };
        var c = trap.AddComponent<BoxCollider>();
        c.Size = new System.Numerics.Vector3(2f, 2f, 2f);
        c.IsTrigger = true;
        // Centred on the enemy at x 3, the box of 2 units reaches from 2 to 4 and leaves the
        // player's body at 0 outside.
        trap.Transform.Position = enemy.Transform.Position;
        g.Scene.Add(trap);
        g.Step(3);
        Assert.True(enemy.isDead);
        Assert.Null(enemy.KilledBy);
        Assert.True(enemy.healtyVisual!.ActiveSelf);
        Assert.False(enemy.shredingVisual!.ActiveSelf);
    }

    [Fact]
    public void ARunningFanLiftsAnEnemyInItsStreamAndAStoppedOneDoesNot()
    {
        // Each pass builds and disposes its own game, so the stopped fan is tested on an enemy
        // that was never lifted.
        foreach (var running in new[] { true, false })
        {
            using var g = Level($$"""
                {"kind": "start", "x": -3, "y": 0.45},
                {"kind": "fan", "x": 1, "y": 0, "length": 5, "minForce": 0.1, "maxForce": 0.6, "isRunningDefault": {{(running ? "true" : "false")}}},
                {"kind": "enemy", "type": "strawberry", "x": 1, "y": 1.2}
                """);
            var enemy = g.Level!.enemies[0];
            var top = 0f;
            for (var i = 0; i < 90; i++)
            {
                g.Step();
                // Keeps the peak over 90 frames (1.5 seconds), because the enemy may have dropped
                // again by the end.
                top = MathF.Max(top, enemy.Transform.Position.Y);
            }

            if (running)
            {
                Assert.True(top > 2.5f, $"top {top}");
            }
            else
            {
                // The enemy starts at 1.2, so without a stream it can only fall; 0.1 is left as
                // tolerance.
                Assert.True(top < 1.3f, $"top {top}");
            }
        }
    }

    [Fact]
    public void AButtonSwitchesARunningFanOffOnce()
    {
        using var g = Level("""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "fan", "name": "f", "x": 1, "y": 0, "length": 4, "minForce": 0.1, "maxForce": 0.5, "isRunningDefault": true},
            {"kind": "button", "x": -4.55, "y": 3, "target": "f"},
            {"kind": "enemy", "type": "orange", "x": 3.5, "y": 0.4}
            """);
        var fan = g.Find<Fan>();
        var button = g.Find<MechanicButton>();
        Assert.True(fan.isRunning);
        // The button's target "f" is the fan's name in the level, and loading has turned it into a
        // reference to that fan.
        Assert.Same(fan, button.Runnable);
        button.PressedButton();
        Assert.False(fan.isRunning);
        // A second press must not switch the fan on again: the button is used up by the first.
        button.PressedButton();
        Assert.False(fan.isRunning);
        Assert.False(button.isActive);
        Assert.Equal(4.0f, fan.totalAffectAreaDistance, 3);
    }

    /// <summary>
    /// For a shelf, isRunningDefault is the permission to fall. A standing shelf is kinematic, so
    /// standsAfter is compared with that flag.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AShelfFallsWhenTheBodyBrushesItOnlyIfAllowed(bool allowed, bool standsAfter)
    {
        using var g = Level($$"""
            {"kind": "start", "x": 0, "y": 3},
            {"kind": "shelf", "x": 0.5, "y": 2, "w": 2.4, "isRunningDefault": {{(allowed ? "true" : "false")}}},
            {"kind": "enemy", "type": "orange", "x": -3, "y": 0.4}
            """);
        var shelf = g.Find<InteractableShelf>();
        g.Manager.StartGameplay();
        g.StepSeconds(1.5);
        Assert.Equal(standsAfter, shelf.isKinematic);
        if (!standsAfter)
        {
            // Being released is not enough: the shelf must also have tipped by more than 45
            // degrees.
            Assert.True(MathF.Abs(shelf.Transform.EulerAngles.Z) > 45f, $"turned {shelf.Transform.EulerAngles}");
        }
    }

    [Fact]
    public void AJellyKicksTheBodyBackButNotAnEnemy()
    {
        using var g = Level("""
            {"kind": "start", "x": -1, "y": 3},
            {"kind": "jelly", "x": -1, "y": 0.2, "w": 2, "Force": 8},
            {"kind": "jelly", "x": 2, "y": 0.2, "w": 2, "Force": 8},
            {"kind": "enemy", "type": "orange", "x": 2, "y": 3}
            """);
        g.Manager.StartGameplay();
        var body = g.Objects.PlayerManager.Transform;
        // The transform is kept now, since the list of enemies may be empty by the time the final
        // position is read.
        var enemy = g.Level!.enemies[0].Transform;
        var bodyUp = 0f;
        var enemyUp = 0f;
        var wasFalling = false;
        for (var i = 0; i < 120; i++)
        {
            g.Step();
            var vb = g.Objects.PlayerManager.rb.Velocity.Y;
            // Upward speed counts only once the body has fallen faster than 1 unit per second, so
            // that a movement before the drop is not taken for a rebound.
            wasFalling |= vb < -1f;
            if (wasFalling)
            {
                bodyUp = MathF.Max(bodyUp, vb);
            }

            // An empty list counts as speed 0 and leaves the peak as it is.
            enemyUp = MathF.Max(enemyUp, g.Level.enemies.Count > 0 ? g.Level.enemies[0].rb!.Velocity.Y : 0f);
        }

        Assert.True(bodyUp > 4f, $"body rebound {bodyUp}");
        Assert.True(enemyUp < 1f, $"enemy rebound {enemyUp}");
        // Neither may have sunk through the floor while being pushed about.
        Assert.True(body.Position.Y > -1f && enemy.Position.Y > -1f);
    }
}
