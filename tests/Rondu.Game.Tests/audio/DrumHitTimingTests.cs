using Lumo;
using Rondu.Game.Tests.data;
using Rondu.Platform.Components;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Game.Tests.Audio;

/// <summary>A drum hit struck in a frame must be in the very next block the device takes.</summary>
[Collection(DataManagerInstanceCollection.Name)]
public sealed class DrumHitTimingTests
{
    private sealed class DrumScreen : Component
    {
        public Func<AudioPlayback>? Strike;
        public AudioPlayback Hit;
        public bool Struck;

        protected override void Tick()
        {
            if (Struck || Strike is null) return;
            Hit = Strike();
            Struck = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a game started again in the same process: the first engine's audio object is never ticked again
    public void A_hit_struck_in_a_screen_frame_is_released_by_that_frame_and_starts_the_next_block(bool afterAnEarlierEngine)
    {
        using var rig = new AudioRig(seVolume: 100);
        if (afterAnEarlierEngine)
        {
            using var earlier = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
            AudioUpdateDriver.Attach();
            earlier.Step();
        }
        using var engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
        // The audio object exists before the screen, so running its pass in the per-frame phase would
        // come before the strike and leave the hit held for a frame.
        AudioUpdateDriver.Attach();
        var screen = engine.CreateObject("Screen").AddComponent<DrumScreen>();
        engine.Step();
        rig.Output.Step(3);
        Assert.All(rig.Output.LastBlock.ToArray(), s => Assert.Equal(0f, s));

        screen.Strike = rig.Sound.PlayDonSound;
        engine.Step();
        Assert.True(screen.Struck);
        Assert.False(screen.Hit.IsError);
        Assert.Equal("se_play01_drum_1", screen.Hit.CueName);
        Assert.False(rig.Engine.IsHeld(screen.Hit.PlaybackId), "the hit is still held after its frame");

        var block = rig.Output.Step();
        Assert.Equal(AudioRig.ToneLevel, block[0], 4); // the hit's first sample opens the block
        Assert.Equal(AudioRig.ToneLevel, block[1], 4);
        Assert.True(rig.Engine.GetNumPlayedSamples(screen.Hit.PlaybackId, out var played, out _));
        Assert.Equal(rig.Output.BlockFrames, played);
    }
}
