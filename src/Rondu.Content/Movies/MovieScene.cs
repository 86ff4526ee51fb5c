using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>An animated scene drawn in code: every frame is a pure function of its time, so frames render in any order.</summary>
internal abstract class MovieScene
{
    /// <summary>The file name without extension ("op", "ed").</summary>
    public abstract string Name { get; }

    public abstract double DurationSeconds { get; }

    /// <summary>Draws the picture at <paramref name="t"/> seconds onto a canvas of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public abstract void Draw(SKCanvas canvas, double t);

    public const int Width = 640;
    public const int Height = 360;
}
