using System.Globalization;
using System.Text;

namespace Rondu.Platform.Diagnostics;

/// <summary>
/// Appends log lines, with time and level, to a file (the data directory's log). The previous run's log
/// is kept beside it as *.old. Lines are flushed as written so a crash keeps everything up to it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Storage.PrivateFolder.Create(dir, tightenExisting: true);
        if (File.Exists(path))
        {
            File.Move(path, path + ".old", overwrite: true);
            Storage.PrivateFolder.Restrict(path + ".old");
        }
        // Owner-only: log lines can name the machine and the player's folders.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Storage.PrivateFolder.FileMode;
        _writer = new StreamWriter(new FileStream(path, options), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        Storage.PrivateFolder.Restrict(path);
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}");
            }
            catch (IOException)
            {
                // A full disk: the log stops rather than failing whoever logged (the console sink still has it).
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (IOException) { /* the last buffered bytes could not be written: nothing left to do at exit */ }
    }
}
