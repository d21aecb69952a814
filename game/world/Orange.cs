namespace Ingredients;

/// <summary>An orange enemy.</summary>
public sealed class Orange : EnemyIngredient
{
}
