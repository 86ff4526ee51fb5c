using Lumo;
using Rondu.Game.Tests.data;

namespace Rondu.Game.Tests.Audio;

/// <summary>The output-latency check that start-up waits on: it must always end.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class LatencyCheckTests
{
    /// <summary>Frames until the check leaves Checking, at most <paramref name="limitSeconds"/>; the seconds it took.</summary>
    private static double RunCheck(AudioRig rig, double limitSeconds, double? silentUntil = null)
    {
        var start = rig.Clock.Seconds;
        rig.Sound.CheckLatency();
        Assert.Equal(LatencyCheckState.Checking, rig.Sound.LatencyCheckState);
        while (rig.Sound.LatencyCheckState == LatencyCheckState.Checking && rig.Clock.Seconds - start < limitSeconds)
        {
            if (silentUntil is { } s) rig.DeviceSilent = rig.Clock.Seconds - start < s;
            rig.Frame();
        }
        return rig.Clock.Seconds - start;
    }

    [Fact]
    public void A_running_device_gives_a_result_on_the_first_attempt()
    {
        using var rig = new AudioRig();
        var took = RunCheck(rig, 5);
        Assert.Equal(LatencyCheckState.ResultOk, rig.Sound.LatencyCheckState);
        Assert.Equal(2, rig.Manager.CheckLatencyTryCount); // the counter moves on once more to see the result
        Assert.InRange(took, 0.3, 0.5);
        // Blocks are handed exactly as the device plays them here: no more than a block is ever waiting.
        Assert.InRange(rig.Sound.Latency, 0, 20);
    }

    [Fact]
    public void A_device_that_stalls_at_first_errs_then_succeeds_on_a_later_attempt()
    {
        using var rig = new AudioRig();
        RunCheck(rig, 10, silentUntil: 1.2);
        Assert.Equal(LatencyCheckState.ResultOk, rig.Sound.LatencyCheckState);
        Assert.Equal(3, rig.Manager.CheckLatencyTryCount);
    }

    [Fact]
    public void A_device_that_never_calls_back_ends_the_check_with_an_error_after_three_seconds()
    {
        using var rig = new AudioRig(startOutput: false);
        var took = RunCheck(rig, 30);
        Assert.Equal(LatencyCheckState.ResultError, rig.Sound.LatencyCheckState);
        Assert.InRange(took, 3.0, 3.2);
        Assert.Equal(0, rig.Sound.Latency);

        // Nothing sets the state back: a second request does nothing.
        rig.Sound.CheckLatency();
        Assert.Equal(LatencyCheckState.ResultError, rig.Sound.LatencyCheckState);
        Assert.Equal(4, rig.Manager.CheckLatencyTryCount);
    }
}
