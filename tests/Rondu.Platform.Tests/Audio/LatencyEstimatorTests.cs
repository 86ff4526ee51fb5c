/*
 * Checks the latency estimator against a manual clock, and the null output's pace against real
 * time. MixerRig lets a test ask for blocks and move the clock separately, so a buffer depth or a
 * silent device can be staged exactly. An estimate starts at InitializeLatencyEstimator and is
 * polled through GetLatencyEstimatorInfo until it leaves Processing.
 */
using Rondu.Platform.Audio;
using Rondu.TestSupport;

namespace Rondu.Platform.Tests.Audio;

[Collection(RealTimeAudioCollection.Name)]
public sealed class LatencyEstimatorTests
{
    [Theory]
    [InlineData(1, 10)]  // one block queued: the null output
    [InlineData(3, 30)]  // a device that pre-fills three blocks before playing
    public void The_estimate_is_the_buffer_between_hand_off_and_speaker(int prefill, int expectedMs)
    {
        using var rig = new MixerRig();
        rig.Engine.InitializeLatencyEstimator();
        // Blocks taken without moving the clock stand for the device's pre-fill: with 3, two are
        // taken here and the next Block call adds the third, so 3 × 10 ms gives 30 ms.
        rig.Output.Step(prefill - 1);
        var status = LatencyEstimatorStatus.Processing;
        for (var i = 0; i < 100 && status == LatencyEstimatorStatus.Processing; i++)
        {
            rig.Block();
            status = rig.Engine.GetLatencyEstimatorInfo().Status;
        }
        var info = rig.Engine.GetLatencyEstimatorInfo();
        Assert.Equal(LatencyEstimatorStatus.Done, info.Status);
        Assert.Equal((uint)expectedMs, info.EstimatedLatencyMs);
    }

    [Fact]
    public void No_callbacks_for_a_second_ends_the_estimate_with_an_error()
    {
        using var rig = new MixerRig();
        rig.Engine.InitializeLatencyEstimator();
        rig.Clock.Advance(0.99);
        Assert.Equal(LatencyEstimatorStatus.Processing, rig.Engine.GetLatencyEstimatorInfo().Status);
        // 0.99 + 0.02 s crosses the one-second limit.
        rig.Clock.Advance(0.02);
        Assert.Equal(LatencyEstimatorStatus.Error, rig.Engine.GetLatencyEstimatorInfo().Status);

        // An output that stops calling back part-way also ends in an error.
        rig.Engine.InitializeLatencyEstimator();
        rig.Block();
        // Block already moved the clock 10 ms, so the last callback is now 1.01 s old.
        rig.Clock.Advance(1.0);
        Assert.Equal(LatencyEstimatorStatus.Error, rig.Engine.GetLatencyEstimatorInfo().Status);
        rig.Engine.FinalizeLatencyEstimator();
        Assert.Equal(LatencyEstimatorStatus.Stopped, rig.Engine.GetLatencyEstimatorInfo().Status);
    }

    [Fact]
    public void The_null_output_calls_back_at_the_real_time_rate()
    {
        using var engine = new AudioEngine();
        engine.Start(new NullAudioOutput());
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(1000);
        var frames = engine.FramesHanded;
        var seconds = sw.Elapsed.TotalSeconds;
        engine.Dispose();
        // Seconds of audio handed over per second elapsed; 1 is real time.
        Assert.InRange(frames / (double)MixerFormat.SampleRate / seconds, 0.95, 1.05);
    }
}
