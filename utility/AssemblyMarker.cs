/*
 * Gives the utility namespace an empty internal type without behaviour.
 */
namespace Tovenrik.Utilities;

internal static class AssemblyMarker
{
}
