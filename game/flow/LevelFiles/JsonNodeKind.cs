namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>Kind of a parsed JSON value.</summary>
public enum JsonNodeKind
{
    Object,
    Array,
    String,
    Number,
    Boolean,
    Null,
}
