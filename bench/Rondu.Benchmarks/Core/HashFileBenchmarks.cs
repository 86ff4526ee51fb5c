using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Lumo.Util;

namespace Rondu.Benchmarks.Core;

/// <summary>
/// SHA-256 (and MD5) of a 50 MB file, streamed through one pooled buffer. The budget is 300 MB/s for SHA-256:
/// at most 167 ms an operation. The memory column shows the cost does not grow with the file.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class HashFileBenchmarks
{
    public const int FileBytes = 50_000_000;

    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"rondu-hash-bench-{Environment.ProcessId}.bin");
        var content = new byte[FileBytes];
        new Random(5).NextBytes(content);
        File.WriteAllBytes(_path, content);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark]
    public string Sha256Of50MbFile() => Hash.ComputeSha256HashOfFile(_path);

    [Benchmark]
    public string Md5Of50MbFile() => Hash.ComputeMd5HashOfFile(_path);
}
