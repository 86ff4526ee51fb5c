using Rondu.Content.Banks;
using Rondu.Content.Music;

namespace Rondu.Content.Movies;

/// <summary>
/// The two stage movies: the opening behind the parade song (started 1.75 s into it) and the ending behind the
/// last song (started 1.55 s in and held from 83 s of song time, so it runs longer than that).
/// </summary>
internal static class StageMovies
{
    public const string OpeningPath = "/PreinResource/Movie/m/op.mvf";
    public const string EndingPath = "/PreinResource/Movie/m/ed.mvf";

    public static MovieScene Opening() => new OpeningScene(SongCatalogue.Get(4).Bpm, 1.75, Timeline.LeadIn);

    public static MovieScene Ending() => new EndingScene(SongCatalogue.Get(9).Bpm, 1.55, Timeline.LeadIn);

    public static List<GeneratedFile> Build(int maxParallel, Action<string>? progress = null) =>
    [
        new(OpeningPath, MovieRenderer.Render(Opening(), maxParallel, progress)),
        new(EndingPath, MovieRenderer.Render(Ending(), maxParallel, progress)),
    ];
}
