namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>The six enemy kinds.</summary>
public enum EnemyKind
{
    Banana,
    Carrot,
    Leek,
    Orange,
    Potato,
    Strawberry,
}
