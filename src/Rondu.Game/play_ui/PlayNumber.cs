using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// Digit read-outs on a row of sprite renderers, ones digit first: leading zeros hidden, inner zeros shown, and
/// a number wider than the row shows its lowest digits. A hidden digit is either scaled to 0 or disabled.
/// </summary>
public static class PlayNumber
{
    public static void SetNumber(int num, IList<SpriteRenderer> numberList, IList<Sprite> numberSpriteList,
        IList<Transform>? numberTransformList, bool scaleChange)
    {
        if (num < 0)
        {
            RonduLog.LogError("Cant Disp -1");
            num = 0;
        }
        int remaining = num;
        int place = 1;
        for (int i = 0; i < numberList.Count; i++)
        {
            bool show;
            if (i == 0 && num == 0)
            {
                SetDigit(numberList[0], numberSpriteList, 0);
                show = true;
            }
            else if (remaining > 0)
            {
                int digit = remaining / place % 10;
                SetDigit(numberList[i], numberSpriteList, digit);
                remaining -= place * digit;
                // Past int range the place would overflow: nothing of a 32-bit number lies beyond ten digits.
                place = place <= int.MaxValue / 10 ? place * 10 : int.MaxValue;
                show = true;
            }
            else
            {
                show = false;
            }
            if (scaleChange)
            {
                var t = numberTransformList is not null && i < numberTransformList.Count ? numberTransformList[i] : numberList[i].Transform;
                t.LocalScale = show ? Vector3.One : new Vector3(0f, 0f, 1f);
            }
            else
            {
                numberList[i].Enabled = show;
            }
        }
    }

    private static void SetDigit(SpriteRenderer renderer, IList<Sprite> sprites, int digit)
    {
        if (digit >= 0 && digit < sprites.Count) renderer.Sprite = sprites[digit];
    }
}
