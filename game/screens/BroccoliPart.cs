using System.Numerics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>One part of <see cref="BroccoliArt"/>.</summary>
/// <param name="Name">The interface object's name.</param>
/// <param name="Shape">Its outline.</param>
/// <param name="Position">Centre, canvas units from the frame's centre (or the parent's), y up.</param>
/// <param name="Size">Width and height, canvas units.</param>
/// <param name="Color">Fill colour.</param>
/// <param name="Parent">Index of the part it sits on, or null.</param>
public readonly record struct BroccoliPart(string Name, BroccoliShape Shape, Vector2 Position, Vector2 Size, Color Color, int? Parent = null);
