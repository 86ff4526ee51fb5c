using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rondu.TestSupport;

/// <summary>
/// Keeps the tests that time a real output against the wall clock apart from the test processes that keep
/// every core busy (rendering music, generating content). The test runner starts each test project as its own
/// process at the same time, and on a loaded machine the output thread is starved: the stream underruns and the
/// measured rate drops, which says nothing about the clock. CPU-heavy test processes hold a shared lock for
/// their whole life, or until their own real-time tests start; real-time tests take it exclusively. The lock
/// files are machine-wide because parallel runs on one machine starve each other just the same. A gate file
/// lets a waiting real-time test go before heavy processes that start after it. They are flock(2) locks, so a
/// crashed process never leaves one behind.
/// </summary>
internal static partial class RealTimeTestLock
{
    private const int LockSh = 1, LockEx = 2, LockNb = 4, LockUn = 8;
    private const int ORdonly = 0, OCreat = 0x40, OCloexec = 0x80000, ModeAllRw = 0x1B6;

    private static readonly string MainPath = Path.Combine(Path.GetTempPath(), "rondu-tests-realtime.lock");
    private static readonly string GatePath = Path.Combine(Path.GetTempPath(), "rondu-tests-realtime.gate");
    private static readonly TimeSpan HeavyWait = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan RealTimeWait = TimeSpan.FromMinutes(10);
    private static readonly Lock Gate = new();
    private static int _heldByProcess = -1;
    private static bool _sharedGivenUp;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Marks this process as CPU-heavy until it exits; real-time tests elsewhere wait for it.</summary>
    public static void HoldSharedForProcess()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (Gate)
        {
            if (_heldByProcess >= 0 || _sharedGivenUp) return;
            // Wait at the gate while a real-time test is waiting or running, then leave it at once.
            var gate = TryLock(GatePath, LockSh, HeavyWait);
            _heldByProcess = TryLock(MainPath, LockSh, HeavyWait);
            Release(gate);
        }
    }

    /// <summary>
    /// Held while real-time tests run, with no CPU-heavy test process alive on the machine. A process that held the
    /// shared lock gives it up first: its real-time tests run after its parallel ones, so its heavy work is over.
    /// </summary>
    public static IDisposable Exclusive()
    {
        if (!OperatingSystem.IsLinux()) return new Held(-1, -1);
        lock (Gate)
        {
            _sharedGivenUp = true;
            Release(_heldByProcess);
            _heldByProcess = -1;
        }
        var gate = TryLock(GatePath, LockEx, RealTimeWait);
        var main = TryLock(MainPath, LockEx, RealTimeWait);
        return new Held(gate, main);
    }

    /// <summary>The descriptor holding the lock, or -1 when it could not be had in time (the test then runs anyway).</summary>
    private static int TryLock(string path, int operation, TimeSpan wait)
    {
        var fd = Open(path, ORdonly | OCreat | OCloexec, ModeAllRw);
        if (fd < 0) return -1;
        var sw = Stopwatch.StartNew();
        while (Flock(fd, operation | LockNb) != 0)
        {
            if (sw.Elapsed > wait)
            {
                _ = Close(fd); // a descriptor that holds no lock has nothing to lose
                return -1;
            }
            Thread.Sleep(100);
        }
        return fd;
    }

    private static void Release(int fd)
    {
        if (fd < 0) return;
        Flock(fd, LockUn);
        _ = Close(fd); // closing releases the lock whatever it reports
    }

    private sealed class Held(int gate, int main) : IDisposable
    {
        private int _gate = gate, _main = main;

        public void Dispose()
        {
            Release(Interlocked.Exchange(ref _main, -1));
            Release(Interlocked.Exchange(ref _gate, -1));
        }
    }
}
