/*
 * Holds only an empty static class, with no members or state.
 */
namespace Rondu.Content;

internal static class ContentInfo
{
}
