/*
 * Drags the music select carousel for 400 frames and sums the bytes the thread allocates during
 * the last 200, which must be zero; the first 200 are warm-up.
 */
using System.Numerics;
using Rondu.Game.Tests.data;
using Rondu.Platform.Diagnostics;

namespace Rondu.Game.Tests.screens;

[Collection(DataManagerInstanceCollection.Name)]
public class MusicSelectAllocationTests
{
    /// <summary>Dragging the carousel back and forth (jackets sliding, re-stacking, the chosen song changing) allocates nothing.</summary>
    [Fact]
    public void A_dragged_frame_allocates_nothing()
    {
        using var rig = new MusicSelectRig(data => { for (var id = 1; id < 15; id++) data._musicPlayDataList[id]._normalClearCount = 1; });
        // Otherwise the recorder would add each drum sound to its list, and the growth of that
        // list would count against the screen.
        rig.Sound.Quiet = true;
        rig.Game.Input.TouchDown(0, MusicSelectRig.Pixels(380, 400));
        rig.Step();
        var right = false;
        long allocated = 0;
        var chosen = new HashSet<int>();
        for (var frame = 0; frame < 400; frame++)
        {
            if (frame == 200) ThreadAllocations.Settle();
            right = !right;
            rig.Game.Input.TouchMove(0, MusicSelectRig.Pixels(right ? 500 : 380, 400));
            // Read after TouchMove and before the set is filled, so only the step itself is
            // measured.
            long before = ThreadAllocations.Bytes;
            rig.Step();
            if (frame >= 200) allocated += ThreadAllocations.Bytes - before;
            chosen.Add(rig.Temp._selectMusicId);
        }
        Assert.True(rig.View._input._touchStart, "the drag runs");
        Assert.True(chosen.Count >= 2, "the chosen song changes while dragging");
        Assert.True(allocated == 0, $"{allocated} bytes over 200 dragged frames");
    }
}
