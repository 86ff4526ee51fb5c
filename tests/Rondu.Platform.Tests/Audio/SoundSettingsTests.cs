/*
 * Checks loading and saving of the sound settings file and what the engine makes of the result.
 * Both tests work in a temporary directory that is deleted even when an assertion fails.
 */
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

public sealed class SoundSettingsTests
{
    [Fact]
    public void A_missing_or_broken_settings_file_warns_and_gives_the_three_default_categories()
    {
        var dir = Directory.CreateTempSubdirectory("rondu-scf-").FullName;
        try
        {
            var broken = Path.Combine(dir, "broken.scf");
            File.WriteAllText(broken, "{ not json");
            using var log = new LogRecorder();
            // The first path does not exist and the second holds invalid JSON; both must take the
            // same fallback without throwing.
            foreach (var path in new[] { Path.Combine(dir, "sound.scf"), broken })
            {
                var s = SoundSettings.LoadOrDefault(path);
                Assert.Equal([(0, "Bgm"), (1, "Se"), (2, "Voice")], s.Categories.Select(c => (c.Id, c.Name)));
            }
            // One warning is expected for each of the two paths.
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("default categories")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Saved_settings_load_back_and_drive_buses_and_dsp_settings()
    {
        var dir = Directory.CreateTempSubdirectory("rondu-scf-").FullName;
        try
        {
            var settings = SoundSettings.CreateDefault();
            settings.Buses.Add(new SoundSettings.BusSetting { Id = 1, Name = "Reverb", Volume = 0.5f });
            // Index 2 is the default "Voice" category, which the reloaded file is searched for by
            // name below.
            settings.Categories[2].Bus = 1;
            settings.DspBusSettings.Add(new SoundSettings.DspBusSetting { Name = "Quiet", BusVolumes = new() { [0] = 0.25f, [1] = 0f } });
            var path = Path.Combine(dir, "sound.scf");
            settings.Save(path);

            var loaded = SoundSettings.LoadOrDefault(path);
            Assert.Equal(1, loaded.Categories.Single(c => c.Name == "Voice").Bus);
            using var engine = new AudioEngine(loaded);
            Assert.Equal(0.5f, engine.GetBusVolume(1));
            Assert.True(engine.AttachDspBusSetting("Quiet"));
            // Attaching the setting replaces the saved volume of bus 1, 0.5, with 0. An unknown
            // name afterwards only returns false.
            Assert.Equal((0.25f, 0f), (engine.GetBusVolume(0), engine.GetBusVolume(1)));
            Assert.False(engine.AttachDspBusSetting("Nope"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
