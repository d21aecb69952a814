using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>The game's named layers and tags, and which layers collide.</summary>
public static class GameLayers
{
    /// <summary>Layer of the colliders of the player's body.</summary>
    public const string BrokoliName = "Brokoli";

    /// <summary>Layer of the colliders of the enemies.</summary>
    public const string FruitsName = "Fruits";

    /// <summary>Layer of the trigger colliders of the deadly hazards.</summary>
    public const string ObstacleName = "Obstacle";

    /// <summary>Layer of the body's loose pieces: they land on the kitchen but touch no ingredient, hazard or coin.</summary>
    public const string DebrisName = "Debris";

    /// <summary>Layer index of "Brokoli".</summary>
    public const int Brokoli = 8;

    /// <summary>Layer index of "Fruits".</summary>
    public const int Fruits = 9;

    /// <summary>Layer index of "Obstacle".</summary>
    public const int Obstacle = 10;

    /// <summary>Layer index of the loose pieces.</summary>
    public const int Debris = 11;

    /// <summary>Gives the game's layer indices their names (safe to call more than once).</summary>
    public static void Register()
    {
        Layers.Define(Brokoli, BrokoliName);
        Layers.Define(Fruits, FruitsName);
        Layers.Define(Obstacle, ObstacleName);
        Layers.Define(Debris, DebrisName);
    }

    /// <summary>Sets the scene's layer matrix: loose pieces meet only the kitchen furniture on the default layer.</summary>
    public static void ConfigurePhysics(Scene scene)
    {
        Register();
        var settings = PhysicsWorld.Of(scene).Settings;
        for (var layer = 0; layer < 32; layer++)
        {
            settings.SetLayersCollide(Debris, layer, layer == 0);
        }
    }

    /// <summary>True for the player's body or an enemy.</summary>
    public static bool IsIngredient(int layer) => layer is Brokoli or Fruits;
}
