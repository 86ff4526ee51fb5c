using System.Numerics;

namespace Rondu.Game.Tests.input;

public class DrumHitAreaTests
{
    private static readonly Vector2 Center = new(320f, 960f);

    /// <summary>A touch on a 640 × 1280 screen given in units from the top-left (pixels are units there).</summary>
    private static HitAreaType? Hit(float x, float yFromTop, Vector2 scale)
    {
        var pixels = new Vector2(x, 1280f - yFromTop);
        return DrumHitArea.IsHit(pixels, new Vector2(640, 1280), x - 320f, Center, scale, out var type) ? type : null;
    }

    [Theory]
    [InlineData(320f, 960f, HitAreaType.L_Don)]   // the centre line counts as left
    [InlineData(300f, 960f, HitAreaType.L_Don)]
    [InlineData(321f, 960f, HitAreaType.R_Don)]
    [InlineData(320f, 1144f, HitAreaType.L_Don)]  // just inside the bottom of the face
    [InlineData(320f, 1146f, HitAreaType.L_Ka)]   // just past it: the rim
    [InlineData(130f, 960f, HitAreaType.L_Ka)]
    [InlineData(600f, 1200f, HitAreaType.R_Ka)]
    [InlineData(320f, 419f, HitAreaType.L_Ka)]    // the top edge of the drum area is still the rim
    [InlineData(320f, 418f, null)]                // above the drum area
    [InlineData(-1f, 960f, null)]                 // off the screen
    [InlineData(641f, 960f, null)]
    [InlineData(320f, 1281f, null)]
    public void A_round_face_splits_into_face_rim_and_outside(float x, float y, HitAreaType? expected) =>
        Assert.Equal(expected, Hit(x, y, new Vector2(370, 370)));

    [Theory]
    [InlineData(140f, 1020f, HitAreaType.L_Don)]  // in the straight middle: a round face of that width would call it rim
    [InlineData(320f, 1205f, HitAreaType.L_Don)]  // in the lower cap (its circle is 65 below the centre)
    [InlineData(140f, 1120f, HitAreaType.L_Ka)]   // beside the lower cap
    [InlineData(500f, 700f, HitAreaType.R_Ka)]
    public void A_tall_face_is_a_capsule(float x, float y, HitAreaType? expected) =>
        Assert.Equal(expected, Hit(x, y, new Vector2(370, 500)));

    [Theory]
    [InlineData(1296f, true)]   // 512 units below the top of a 1080 × 2160 screen
    [InlineData(1600f, false)]  // about 331.9 units below the top: above the drum area
    public void The_drum_area_follows_the_screen_height(float pixelY, bool hit)
    {
        bool result = DrumHitArea.IsHit(new Vector2(540f, pixelY), new Vector2(1080, 2160), 0f,
            new Vector2(320f, 1100f), new Vector2(370, 370), out _);
        Assert.Equal(hit, result);
    }
}
