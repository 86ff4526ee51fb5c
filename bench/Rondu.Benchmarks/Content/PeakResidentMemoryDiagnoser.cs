using BenchmarkDotNet.Analysers;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Validators;

namespace Rondu.Benchmarks.Content;

/// <summary>
/// A "Peak RSS" column: the most resident memory the benchmark's process ever held, as the kernel counts it
/// (<c>VmHWM</c> in <c>/proc/PID/status</c>), read when its measured runs end. Allocation counts miss what a job
/// holds at once, and that is what decides whether it fits on a small machine.
/// </summary>
public sealed class PeakResidentMemoryDiagnoser : IDiagnoser
{
    public static readonly PeakResidentMemoryDiagnoser Default = new();

    private readonly Dictionary<BenchmarkCase, long> _peaks = [];

    public IEnumerable<string> Ids => ["PeakResidentMemory"];

    public IEnumerable<IExporter> Exporters => [];

    public IEnumerable<IAnalyser> Analysers => [];

    public RunMode GetRunMode(BenchmarkCase benchmarkCase) => RunMode.NoOverhead;

    // The process must still be there when the peak is read.
    public bool RequiresBlockingAcknowledgments(BenchmarkCase benchmarkCase) => true;

    public void Handle(HostSignal signal, DiagnoserActionParameters parameters)
    {
        if (signal != HostSignal.AfterActualRun) return;
        if (PeakBytes(parameters.Process.Id) is long bytes) _peaks[parameters.BenchmarkCase] = bytes;
    }

    public IEnumerable<Metric> ProcessResults(DiagnoserResults results)
    {
        if (_peaks.TryGetValue(results.BenchmarkCase, out long bytes)) yield return new Metric(PeakRss.Instance, bytes);
    }

    public void DisplayResults(ILogger logger) { }

    public IEnumerable<ValidationError> Validate(ValidationParameters validationParameters)
    {
        if (!OperatingSystem.IsLinux()) yield return new ValidationError(false, "the peak resident memory is read from /proc, so only on Linux");
    }

    /// <summary>The process's peak resident set in bytes, or null when the kernel does not say.</summary>
    public static long? PeakBytes(int processId)
    {
        string status = $"/proc/{processId}/status";
        if (!File.Exists(status)) return null;
        foreach (var line in File.ReadLines(status))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return long.TryParse(kb, out long value) ? value * 1024 : null;
        }
        return null;
    }

    private sealed class PeakRss : IMetricDescriptor
    {
        public static readonly PeakRss Instance = new();

        public string Id => "PeakRss";
        public string DisplayName => "Peak RSS";
        public string Legend => "Most resident memory the benchmark process held at once, over all its runs";
        public string NumberFormat => "N2";
        public UnitType UnitType => UnitType.Size;
        public string Unit => "B";
        public bool TheGreaterTheBetter => false;
        public int PriorityInCategory => 0;
        public bool GetIsAvailable(Metric metric) => true;
    }
}

/// <summary>Adds the "Peak RSS" column to a benchmark class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PeakResidentMemoryAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddDiagnoser(PeakResidentMemoryDiagnoser.Default);
}
