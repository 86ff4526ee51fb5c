namespace Rondu.Desktop.Tests;

/// <summary>
/// Tests that measure an output against the wall clock run on their own, after the parallel ones: other
/// tests' work and collections in the same process would starve the output thread and show as lost time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeAudioCollection
{
    public const string Name = "real-time audio";
}
