/*
 * Checks the pictures made for each song record and the posts that use them. Jackets are decoded
 * from PNG to confirm their size, while JacketPainter's raw pixels serve to compare songs with
 * each other. The post test checks the weights, texts and card names in the records, then decodes
 * one card. The last test covers the angle helper in Canvas.
 */
using Rondu.Content;
using Rondu.Content.Pictures;
using SkiaSharp;

namespace Rondu.Content.Tests;

public class JacketTests
{
    [Fact]
    public void EverySongRecordHasItsOwnJacketThatDecodes()
    {
        var records = ContentSet.BuildCharts().Records;
        var pixels = new List<byte[]>();
        foreach (var rec in records)
        {
            byte[] png = JacketPainter.Png(rec._musicId);
            using var bitmap = SKBitmap.Decode(png);
            Assert.NotNull(bitmap);
            Assert.Equal((JacketPainter.Size, JacketPainter.Size), (bitmap.Width, bitmap.Height));
            pixels.Add(JacketPainter.Pixels(rec._musicId));
            Assert.StartsWith("Image/Jacket/jacket_music", rec._jacketImage);
        }
        // No two songs share a picture, and none is a flat fill.
        for (int i = 0; i < pixels.Count; i++)
        {
            // Distinct works on single bytes, so this counts channel values out of 256 and not
            // colours. A flat fill of four-byte pixels has at most 4, far below the 64 to be
            // exceeded.
            Assert.True(pixels[i].Distinct().Count() > 64, $"jacket of song {records[i]._musicId} is nearly one colour");
            // Starting at i + 1 compares each pair once and never a jacket with itself.
            for (int j = i + 1; j < pixels.Count; j++)
                Assert.False(pixels[i].AsSpan().SequenceEqual(pixels[j]), $"songs {records[i]._musicId} and {records[j]._musicId} share a jacket");
        }
    }

    [Fact]
    public void EverySongOffersAPostForAFullComboAndForAnyPlayOnItsOwnCard()
    {
        foreach (var rec in ContentSet.BuildCharts().Records)
        {
            foreach (bool fullCombo in new[] { true, false })
            {
                // The result screen draws a number below 1000 against the running sum of the weights.
                var group = rec._twitterSettingList.Where(t => t._needFullCombo == fullCombo && t._difficulty == MusicDifficulty.Max).ToList();
                // With a sum of 900, draws from 900 to 999 would find no post; above 1000, the
                // tail of the list could never be drawn in full.
                Assert.Equal(1000, group.Sum(t => t._probability));
                Assert.All(group, t => Assert.NotEmpty(t._sentenceList));
                Assert.All(group, t => Assert.Contains(rec._title, t._sentenceList[0]));
            }
            var names = rec._twitterSettingList.Select(t => t._imageName).Distinct().ToList();
            // All posts of a song must name the same card, numbered one above the music id: id 0
            // uses card 1.
            Assert.Equal([Records.SongRecords.CardName(rec._musicId + 1)], names);
        }
        using var card = SKBitmap.Decode(JacketPainter.CardPng(0));
        Assert.Equal((JacketPainter.CardWidth, JacketPainter.CardHeight), (card.Width, card.Height));
    }

    /// <summary>
    /// Angle returns radians from 0 up to a full turn, where Math.Atan2 would go negative: (0, -1)
    /// must give 270 degrees, not -90. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, -1, 225)]
    [InlineData(0.5, -0.866025403784, 300)]
    public void AngleCoversTheWholeTurn(double x, double y, double degrees) =>
        Assert.Equal(degrees, Canvas.Angle(x, y) * 180 / Math.PI, 3);
}
