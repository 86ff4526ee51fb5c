using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Lumo.Util;

namespace Rondu.Benchmarks.Core;

/// <summary>
/// The 256-bit-block cipher over 4 MB (CBC, PKCS #7) each way. The budget is 50 MB/s: at most 80 ms an operation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class Rijndael256Benchmarks
{
    public const int Bytes = 4_000_000;

    private byte[] _plain = [];
    private byte[] _cipher = [];
    private byte[] _key = [];
    private byte[] _iv = [];

    [GlobalSetup]
    public void Setup()
    {
        _plain = new byte[Bytes];
        new Random(6).NextBytes(_plain);
        _key = Convert.FromBase64String(Cryptographer.CreateKey());
        _iv = Convert.FromBase64String(Cryptographer.CreateIV());
        _cipher = Cryptographer.EncryptRJ256(_plain, _key, _iv);
    }

    [Benchmark]
    public int Encrypt4Mb() => Cryptographer.EncryptRJ256(_plain, _key, _iv).Length;

    [Benchmark]
    public int Decrypt4Mb() => Cryptographer.DecryptRJ256(_cipher, _key, _iv).Length;
}
