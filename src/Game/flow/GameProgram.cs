namespace Tamborin;

/// <summary>Starts the game for the parsed command line.</summary>
public static class GameProgram
{
    public static int Run(LaunchOptions options)
    {
        Console.WriteLine("[Launch] Tamborin " + (options.Headless ? "headless" : "window"));
        return 0;
    }
}
