using System.Runtime.CompilerServices;

namespace Rondu.TestSupport;

/// <summary>Linked into test projects that keep every core busy: the process holds the shared lock from its first test on.</summary>
internal static class CpuHeavyTestProcess
{
#pragma warning disable CA2255 // the one hook every test of the assembly passes through, before any of its work
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => RealTimeTestLock.HoldSharedForProcess();
}
