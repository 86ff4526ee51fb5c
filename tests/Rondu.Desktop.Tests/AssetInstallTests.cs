namespace Rondu.Desktop.Tests;

/// <summary>The built game with the build's generated assets, started twice on a fresh data directory.</summary>
public sealed class AssetInstallTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rondu-install-" + Guid.NewGuid().ToString("N"));
    private static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    // The title opens only after the install step, so waiting for it (not for a number of frames) holds on a
    // busy machine, where the copy may outlast any fixed frame count.
    private string[] UntilTitle => ["--headless", "--exit-at", "Title", "--frames", "100000", "--data-dir", _data];

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_start_installs_the_generated_assets_the_second_copies_nothing_and_a_damaged_bank_is_copied_again()
    {
        Assert.All(ExpansionAssets.Files, f => Assert.True(File.Exists(AssetRoot + f), $"the build did not generate {f}"));

        var first = DesktopProcess.Run(UntilTitle);
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        string log = first.Output + first.Error;
        Assert.Contains("ObbShifter: 25/25", log);
        Assert.Contains("ObbShifter: 25 assets installed", log);
        foreach (var f in ExpansionAssets.Files)
            Assert.True(File.ReadAllBytes(AssetRoot + f).AsSpan().SequenceEqual(File.ReadAllBytes(_data + f)), $"{f} differs after the copy");

        var stamp = File.GetLastWriteTimeUtc(_data + ExpansionAssets.Files[^3]);
        var second = DesktopProcess.Run(UntilTitle);
        Assert.True(second.ExitCode == 0, second.Output + second.Error);
        Assert.DoesNotContain("ObbShifter", second.Output + second.Error);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(_data + ExpansionAssets.Files[^3]));

        // A bank damaged since (or left by another build) no longer matches the shipped manifest: copied again.
        string bank = _data + ExpansionAssets.BankPath("b/", "bgm_music02_play", ".cbk");
        using (var f = File.OpenWrite(bank)) f.SetLength(f.Length / 2);
        var third = DesktopProcess.Run(UntilTitle);
        Assert.True(third.ExitCode == 0, third.Output + third.Error);
        Assert.Contains("do not match this build", third.Output + third.Error);
        Assert.Contains("ObbShifter: 25 assets installed", third.Output + third.Error);
        Assert.True(File.ReadAllBytes(AssetRoot + ExpansionAssets.BankPath("b/", "bgm_music02_play", ".cbk")).AsSpan().SequenceEqual(File.ReadAllBytes(bank)));
    }
}
