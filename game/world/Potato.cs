namespace Ingredients;

/// <summary>A potato enemy.</summary>
public sealed class Potato : EnemyIngredient
{
}
