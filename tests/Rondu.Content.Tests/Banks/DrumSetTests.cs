/*
 * Compares the synthesized drum sets by their sound profiles: sets must differ from one another,
 * and within a set the rim (ka) must differ from the centre (don). The profiles are computed once
 * into Don and Ka, where index i is the same set in both; messages number the sets from 1.
 */
using Rondu.Content.Sfx;

namespace Rondu.Content.Tests.Banks;

public class DrumSetTests
{
    private static readonly SoundProfile[] Don = Enumerable.Range(0, DrumSets.Count).Select(i => SoundProfile.Of(DrumSets.Don(i))).ToArray();
    private static readonly SoundProfile[] Ka = Enumerable.Range(0, DrumSets.Count).Select(i => SoundProfile.Of(DrumSets.Ka(i))).ToArray();

    public static TheoryData<string> Hits => new() { "don", "ka" };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Every_set_sounds_different_from_every_other_set(string hit)
    {
        var p = hit == "don" ? Don : Ka;
        // Starting b at a + 1 takes each pair once and never a set with itself; three sets give
        // (0,1), (0,2) and (1,2).
        var closest = (from a in Enumerable.Range(0, p.Length)
                       from b in Enumerable.Range(a + 1, p.Length - a - 1)
                       select (a, b, d: p[a].DistanceTo(p[b]))).MinBy(x => x.d);
        Assert.True(closest.d > 3.0, $"{hit} of sets {closest.a + 1} and {closest.b + 1} differ by only {closest.d:F2}");
    }

    [Fact]
    public void In_every_set_the_rim_is_brighter_and_shorter_than_the_centre()
    {
        for (int i = 0; i < DrumSets.Count; i++)
        {
            Assert.True(Ka[i].Centroid > Don[i].Centroid + 0.5, $"set {i + 1}: rim {Ka[i].Centroid:F2} not brighter than centre {Don[i].Centroid:F2}");
            Assert.True(Ka[i].RingSeconds < Don[i].RingSeconds, $"set {i + 1}: rim rings {Ka[i].RingSeconds:F2} s, centre {Don[i].RingSeconds:F2} s");
        }
    }

    [Fact]
    public void Every_hit_starts_louder_than_the_music_and_peaks_below_full_scale()
    {
        // The songs are mastered to -16 dBFS RMS with peaks at -1.3 dBFS.
        for (int i = 0; i < DrumSets.Count; i++)
        {
            foreach (var (name, s, p) in new[] { ("don", DrumSets.Don(i), Don[i]), ("ka", DrumSets.Ka(i), Ka[i]) })
            {
                // The bound sits 3 dB above the songs' -16 dBFS RMS.
                Assert.True(p.AttackRmsDb > -13, $"set {i + 1} {name}: first 20 ms at {p.AttackRmsDb:F1} dBFS");
                // In decibels, 20·log10 of these bounds is about -1.4 and -1.0 dBFS.
                Assert.InRange(s.Samples.Max(Math.Abs), 0.85, 0.8913);
                Assert.InRange(p.RingSeconds, 0.02, 0.9);
            }
        }
    }
}
