namespace Rondu.Platform.Diagnostics;

/// <summary>
/// Bytes allocated by the calling thread, for the checks that a frame allocates nothing.
/// A collection made by another thread can count the unused rest of this thread's allocation buffer
/// (up to about 8 KB) as allocated, even when this thread allocated nothing in between. Call
/// <see cref="Settle"/> once before a measured span: a collection made here retires that buffer, so
/// from then on the count moves only when this thread really allocates.
/// </summary>
public static class ThreadAllocations
{
    public static long Bytes => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>A young-generation collection: cheap, and enough to retire the thread's buffer.</summary>
    public static void Settle() => GC.Collect(0);
}
