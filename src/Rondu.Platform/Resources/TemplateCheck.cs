using Rondu.Platform.Loop;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Resources;

/// <summary>Builds every registered template once, so a broken builder shows up in a test and not in a song.</summary>
public static class TemplateCheck
{
    public readonly record struct Failure(string Path, string Reason);

    /// <summary>
    /// Instantiates each template, runs <paramref name="framesEach"/> frames so its components wake, start and tick,
    /// then destroys it. Returns what failed: a missing template, a builder that threw or gave nothing, or an error
    /// logged while it built or ran.
    /// </summary>
    public static List<Failure> InstantiateAll(Engine engine, int framesEach = 1)
    {
        var failures = new List<Failure>();
        foreach (var path in engine.Resources.TemplatePaths())
        {
            var errors = new ErrorCatcher();
            // Only this build's lines: other work logging at the same time must not fail a template.
            var capture = Diagnostics.Log.Capture(errors);
            SceneObject? obj = null;
            try
            {
                obj = engine.Resources.Instantiate(path);
                for (var i = 0; i < framesEach && obj is not null; i++) engine.Step();
            }
            catch (Exception e)
            {
                failures.Add(new Failure(path, e.ToString()));
                continue;
            }
            finally
            {
                capture.Dispose();
                if (obj is not null) SceneObject.DestroyImmediate(obj);
            }
            if (obj is null) failures.Add(new Failure(path, errors.First ?? "no object was built"));
            else if (errors.First is not null) failures.Add(new Failure(path, errors.First));
        }
        return failures;
    }

    private sealed class ErrorCatcher : Diagnostics.ILogSink
    {
        public string? First { get; private set; }

        public void Write(Diagnostics.LogLevel level, string message)
        {
            if (level == Diagnostics.LogLevel.Error) First ??= message;
        }
    }
}
