namespace KitchenFling.Game.World;

/// <summary>Something a button can switch: a fan or a shelf.</summary>
public interface IRunnable
{
    void Stop();

    void Run();
}
