namespace KitchenFling.Demos.Gallery;

/// <summary>A token handed out by the demo's object pool.</summary>
public sealed class PoolToken
{
    private static int _made;

    /// <summary>The token's number, in the order the pool made it.</summary>
    public int Number { get; } = ++_made;
}
