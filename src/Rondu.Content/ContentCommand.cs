using System.Diagnostics;
using Rondu.Content.Music;
using Rondu.Content.Synth;

namespace Rondu.Content;

/// <summary>Command line of the content generator: renders music and charts into an output folder.</summary>
internal static class ContentCommand
{
    public static int Run(string[] args)
    {
        string outDir = "out/content";
        var only = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--song" && i + 1 < args.Length) only.Add(int.Parse(args[++i]));
        }
        Directory.CreateDirectory(outDir);
        var sw = Stopwatch.StartNew();
        var songs = SongCatalogue.Songs.Where(s => only.Count == 0 || only.Contains(s.MusicId)).ToList();
        Parallel.ForEach(songs, song =>
        {
            var t0 = sw.Elapsed;
            var arr = Arranger.Arrange(song);
            var audio = SongRenderer.Render(arr);
            File.WriteAllBytes(Path.Combine(outDir, $"bgm_music{song.Number:D2}_play.wav"), audio.ToWav());
            Console.WriteLine($"song {song.Number:D2} {song.Title}: {audio.Seconds:F1} s rendered in {(sw.Elapsed - t0).TotalSeconds:F1} s");
        });
        Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
