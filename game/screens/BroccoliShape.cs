namespace KitchenFling.Game.Screens;

/// <summary>The outline of a <see cref="BroccoliPart"/>.</summary>
public enum BroccoliShape
{
    /// <summary>A disc filling its box.</summary>
    Circle,

    /// <summary>A box with corners 32 canvas units round.</summary>
    RoundedBox,

    /// <summary>A box with half-circle ends.</summary>
    Pill,
}
