namespace Tovenrik.Runtime;

/// <summary>Something drawn inside the world camera pass (world units), such as particles or debug lines.</summary>
public interface IWorldDrawer
{
    /// <summary>Lower values draw first.</summary>
    int DrawOrder { get; }

    void DrawInWorld(Scene scene);
}
