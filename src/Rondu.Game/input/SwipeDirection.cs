/*
 * Names the side a horizontal swipe went; vertical travel has none.
 */
namespace Rondu;

public enum SwipeDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}
