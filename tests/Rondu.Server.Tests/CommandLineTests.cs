/*
 * Runs the built server assembly as a child process and checks its exit code, standard output and
 * standard error. Each test goes through RunServer, which waits for the process to end, so it
 * suits only starts that finish by themselves.
 */
using System.Diagnostics;

namespace Rondu.Server.Tests;

/// <summary>The standalone server as an operator starts it: its own process, its exit code and what it prints.</summary>
public class CommandLineTests
{
    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, output, _) = RunServer("--help");
        Assert.Equal(0, code);
        // The names come from the command definition itself, so an option added there must also
        // show up in the help.
        foreach (var option in ServerCommandLine.Command().Options.Select(o => o.Name))
            Assert.Contains(option, output);
        Assert.Contains("RONDU_AES_KEY", output);
    }

    /// <summary>
    /// Code 2 goes with an unknown option or an unacceptable value. Code 1 goes with arguments that
    /// parse but name a database that cannot be reached.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--rate-limit 0")]
    [InlineData(2, "--event-end yesterday")]
    [InlineData(2, "--aes-key short")]
    [InlineData(1, "--urls https://127.0.0.1:0 --db Host=127.0.0.1;Port=1;Username=rondu;Password=not-shown;Timeout=3")]
    public void AStartThatCannotWorkEndsWithOneLineAndAnExitCode(int expected, string args)
    {
        var data = Directory.CreateTempSubdirectory("rondu-server-cli-").FullName;
        try
        {
            // The row is split at each space, so no single argument in it may contain one.
            var (code, output, error) = RunServer([.. args.Split(' '), "--data-dir", data]);
            Assert.Equal(expected, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Rondu.Server: ", line);
            Assert.DoesNotContain("not-shown", output + error);
            // .NET stack trace lines begin with this text, so its absence shows that no trace was
            // printed.
            Assert.DoesNotContain("   at ", output + error);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task APortAlreadyTakenEndsWithOneLine()
    {
        await using var t = await TestServer.StartAsync(StoreKind.Sqlite);
        // The second server gets its own data directory, so the taken port is the only thing the
        // two contend for.
        var (code, _, error) = RunServer("--urls", t.Server.BaseAddress.ToString().TrimEnd('/'), "--data-dir", t.DataDirectory + "-second", "--quiet");
        Assert.Equal(1, code);
        Assert.Matches("^Rondu.Server: cannot start: .*address already in use", error.Trim());
    }

    private static (int Code, string Output, string Error) RunServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondu.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A database setting inherited from the test run must not reach the child.
        start.Environment.Remove("RONDU_DB");
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that filled an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Killing the whole tree keeps a hung server from outliving the test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the server did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
