/*
 * Declares an empty static class, with no members or behaviour.
 */
namespace Hearth.Desktop;

internal static class Placeholder
{
}
