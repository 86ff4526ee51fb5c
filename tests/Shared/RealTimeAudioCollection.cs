namespace Rondu.TestSupport;

/// <summary>
/// Tests that measure an output against the wall clock run on their own, after the parallel ones: other
/// tests' work and collections in the same process would starve the output thread and show as lost time.
/// Other test processes on the machine that keep every core busy are waited for as well.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeAudioCollection : ICollectionFixture<RealTimeAudioCollection.QuietMachine>
{
    public const string Name = "real-time audio";

    /// <summary>Holds the machine-wide real-time lock while the collection runs.</summary>
    public sealed class QuietMachine : IDisposable
    {
        private readonly IDisposable _lock = RealTimeTestLock.Exclusive();

        public void Dispose() => _lock.Dispose();
    }
}
