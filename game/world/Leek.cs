namespace Ingredients;

/// <summary>A leek enemy.</summary>
public sealed class Leek : EnemyIngredient
{
}
