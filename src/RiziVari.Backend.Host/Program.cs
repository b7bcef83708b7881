
/*
 * Builds the host from the command-line arguments and runs it until shutdown.
 */
namespace RiziVari.Backend.Host;

public static class Program
{
    public static Task Main(string[] args) => BackendHost.Create(args).RunAsync();
}
