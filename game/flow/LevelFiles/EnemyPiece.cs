/*
 * Carries the kind LevelBuilder hands to EnemyFactory; left unset, it is Banana.
 */
namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>An enemy ingredient.</summary>
public sealed record EnemyPiece : LevelPiece
{
    public EnemyKind Kind { get; init; }
}
