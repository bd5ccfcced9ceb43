/*
 * Turns the command line into a running game window and a process exit code. Host.Run tests for
 * help, then a parse error, then a missing display, and each of these returns before the game is
 * constructed. After that the code comes from the game, or from a catch clause if constructing or
 * running it throws.
 */
using FlockDash.Desktop;
using FlockDash.Desktop.Platform;
using Microsoft.Xna.Framework.Graphics;

return Host.Run(args);

namespace FlockDash.Desktop
{
    /// <summary>Process entry: options, the display check, the window, exit codes.</summary>
    public static class Host
    {
        public const int ExitOk = 0;
        public const int ExitFailed = 1;
        public const int ExitNoDisplay = 2;
        public const int ExitNoGraphics = 3;
        public const int ExitUsage = 64;

        public static int Run(string[] args)
        {
            var options = HostOptions.Parse(args);
            // Tested before Error, so when both are set the usage text is printed and the code is
            // 0.
            if (options.ShowHelp)
            {
                Console.WriteLine(HostOptions.Usage);
                return ExitOk;
            }
            if (options.Error != null)
            {
                Console.Error.WriteLine($"FlockDash: {options.Error} (--help lists the options)");
                return ExitUsage;
            }
            if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
            {
                Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
                return ExitNoDisplay;
            }
            try
            {
                using var game = new FlockDashGame(options, ctx => SceneBoot.Boot(ctx, options.Demo));
                game.Run();
                // ExitCode is read before the using declaration disposes the game.
                return game.ExitCode;
            }
            catch (NoSuitableGraphicsDeviceException e)
            {
                Console.Error.WriteLine($"Flock Dash cannot open a window: {FirstLine(e.Message)}");
                return ExitNoGraphics;
            }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException or PlatformNotSupportedException)
            {
                // Exception types outside this filter leave Run unhandled, with no exit code
                // chosen here.
                Console.Error.WriteLine($"Flock Dash stopped: {e.GetType().Name}: {FirstLine(e.Message)}");
                return ExitFailed;
            }
        }

        private static string FirstLine(string text)
        {
            int nl = text.IndexOfAny(new[] { '\r', '\n' });
            // Cuts at the first break of either kind: "a\r\nb" has nl = 1 and gives "a".
            return nl < 0 ? text : text[..nl];
        }
    }
}
