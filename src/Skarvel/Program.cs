/*
 * Passes the command line to Cli.Run and returns its result as exit code.
 */
namespace Skarvel;

public static class Program
{
    public static int Main(string[] args) => Cli.Run(args);
}
