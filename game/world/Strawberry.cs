namespace Ingredients;

/// <summary>A strawberry enemy.</summary>
public sealed class Strawberry : EnemyIngredient
{
}
