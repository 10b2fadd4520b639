/*
 * Hands the arguments and console streams to KorvaleApp.Run, whose result becomes the exit code.
 */
namespace Korvale.Desktop;

public static class Program
{
    public static int Main(string[] args) => KorvaleApp.Run(args, Console.Out, Console.Error);
}
