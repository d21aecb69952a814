namespace Ingredients;

/// <summary>A carrot enemy.</summary>
public sealed class Carrot : EnemyIngredient
{
}
