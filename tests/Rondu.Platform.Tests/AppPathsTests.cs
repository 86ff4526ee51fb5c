/*
 * Checks that AppPaths takes an explicit directory first, then an absolute XDG_DATA_HOME, then the
 * default under .local/share.
 */
using Rondu.Platform.Device;

namespace Rondu.Platform.Tests;

public class AppPathsTests
{
    [Fact]
    public void OverrideWinsAndIsMadeAbsolute()
    {
        var resolved = AppPaths.ResolveDataDirectory("some/relative/dir");
        Assert.True(Path.IsPathRooted(resolved));
        Assert.EndsWith(Path.Combine("some", "relative", "dir"), resolved);
    }

    [Fact]
    public void FollowsXdgDataHomeOnUnix()
    {
        if (OperatingSystem.IsWindows()) return;
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/rondu", AppPaths.ResolveDataDirectory());
            // A relative value is passed over in favour of the default.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative-is-ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "rondu"), AppPaths.ResolveDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
