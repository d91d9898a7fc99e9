/*
 * Builds the server, database migrations included, before Run starts listening and blocks until
 * shutdown.
 */
namespace Skitter.Server;

public static class Program
{
    public static void Main(string[] args) => ServerApp.Build(args).Run();
}
