namespace Rondu.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Rondu.Server [--urls https://127.0.0.1:5443] [--data-dir DIR] [--db POSTGRES-CONNECTION]\n" +
                                    "       [--event-open TIME] [--event-end TIME] [--final-tally TIME] [--event-days N]\n" +
                                    "       [--rate-limit N] [--rate-burst N] [--ranking-refresh SECONDS] [--cert FILE.pfx] [--quiet]\n" +
                                    "environment: RONDU_DB, RONDU_AES_KEY, RONDU_AES_IV, RONDU_CERT_PASSWORD");
            return 2;
        }
        await using var server = await GameServer.StartAsync(options);
        await server.WaitForShutdownAsync();
        return 0;
    }
}
