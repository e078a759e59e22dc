/*
 * Parses the arguments and starts the game; exit code 2 means bad arguments, 0 means help was
 * shown.
 */
using Tamborin;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine("Tamborin: " + e.Message);
    Console.Error.Write(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.Write(LaunchOptions.Usage);
    return 0;
}
return GameProgram.Run(options);
