/*
 * Declares an empty static type, which can be named in typeof but not instantiated.
 */
namespace KitchenFling.Game;

internal static class AssemblyMarker
{
}
