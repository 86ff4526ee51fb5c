using System.Diagnostics;
using Lumo;
using Rondu.Game.Tests.Audio;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;
using Rondu.TestSupport;

namespace Rondu.Game.Tests.Movie;

/// <summary>
/// The sound facade with its movie layer in a headless engine: the numbered test movies as the pre-installed
/// "op" (90 frames) and "ed" (300 frames), a short one under the asset root, and a song of the audio rig.
/// <see cref="Frame"/> is one 60 fps frame of the mixer and the engine together.
/// </summary>
internal sealed class MovieRig : IDisposable
{
    public const int OpFrames = 90;
    public const int EdFrames = 300;

    public readonly AudioRig Audio;
    public readonly Engine Engine;
    public readonly ManualTimeSource Time = new();

    private static readonly object FilesGate = new();

    public MovieRig()
    {
        Audio = new AudioRig();
        lock (FilesGate)
        {
            var m = Directory.CreateDirectory(Path.Combine(Audio.DataDirectory, "PreinResource", "Movie", "m")).FullName;
            WriteOnce(Path.Combine(m, "op.mvf"), () => NumberedMovie.Build(OpFrames));
            WriteOnce(Path.Combine(m, "ed.mvf"), () => NumberedMovie.Build(EdFrames));
            var notPrein = Directory.CreateDirectory(Path.Combine(Audio.DataDirectory, "NotPreinResource", "Movie", "m")).FullName;
            WriteOnce(Path.Combine(notPrein, "wide.mvf"), () => NumberedMovie.Build(2, width: 192, height: 108));
            WriteOnce(Path.Combine(notPrein, "square.mvf"), () => NumberedMovie.Build(2, width: 144, height: 108));
        }
        Engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), Time);
        Stage = new SceneObject("Stage");
    }

    private static void WriteOnce(string path, Func<byte[]> make)
    {
        if (!File.Exists(path)) File.WriteAllBytes(path, make());
    }

    public SceneObject Stage { get; }

    public SoundManager Sound => Audio.Sound;

    public MovieManager Manager => MovieManager.Instance!;

    public void Frame()
    {
        Audio.Frame();
        Engine.Step();
    }

    /// <summary>Frames until <paramref name="done"/> holds (the decoder works on its own thread); false after many real seconds.</summary>
    public bool FramesUntil(Func<bool> done, int maxFrames = 100_000)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < maxFrames && sw.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            if (done()) return true;
            Engine.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>The frame number the handle's picture shows, read from the pixels.</summary>
    public int ShownFrame(MoviePlayerHandle handle)
    {
        var texture = Manager.playerDic[handle].Player!.Texture!;
        return NumberedMovie.Read(texture.Pixels);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Audio.Dispose();
    }
}
