/*
 * Hands the command line to DesktopApp.Run, whose result becomes the exit code.
 */
namespace Stillshot.Desktop;

static class Program
{
    static int Main(string[] args) => DesktopApp.Run(args, Console.Out, Console.Error);
}
