/*
 * Parses the command line and passes the settings to the autoplay runner or the ordinary
 * composition, whose result becomes the exit code.
 */
using System.CommandLine.Help;

namespace Murkhollow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var commandLine = new DesktopCommandLine();
        commandLine.Root.SetAction(parsed =>
        {
            var settings = commandLine.Read(parsed);
            return settings.Autoplay != null ? AutoplayRunner.Run(settings) : GameComposition.Run(settings);
        });
        var result = commandLine.Root.Parse(args);
        // A help request goes through even with parse errors, so help wins over a mistyped option
        // beside it.
        if (result.Action is not HelpAction && result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine("murkhollow: " + error.Message);
            }

            Console.Error.WriteLine("Try 'murkhollow --help'.");
            return ExitCodes.BadInput;
        }

        return result.Invoke();
    }
}
