namespace Ingredients;

/// <summary>A banana enemy.</summary>
public sealed class Banana : EnemyIngredient
{
}
