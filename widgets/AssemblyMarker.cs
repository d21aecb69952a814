/*
 * Declares an empty static type, usable only by name, as in typeof.
 */
namespace Tovenrik.Widgets;

internal static class AssemblyMarker
{
}
