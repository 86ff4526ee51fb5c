using Rondu.Content;

namespace Rondu.Content.Tests;

/// <summary>
/// Rendering all content takes seconds, so the test classes share two generations of it: the first to check,
/// the second only to compare bytes against the first. Each is built once, on first use, whichever class asks.
/// </summary>
public static class SharedContent
{
    private static readonly Lazy<ContentSet> FirstSet = new(() => ContentSet.Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<ContentSet> SecondSet = new(() => ContentSet.Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ContentSet First => FirstSet.Value;

    /// <summary>An independent second generation, for determinism checks only.</summary>
    public static ContentSet Second => SecondSet.Value;
}
