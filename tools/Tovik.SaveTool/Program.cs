/*
 * Connects the settings to environment variables, prefixed with TOVIK_, before handing the
 * arguments and console streams to the inspector.
 */
namespace Tovik.SaveTool;

/// <summary>Save inspector for stored player tables.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        GameSettings.Source = name => Environment.GetEnvironmentVariable("TOVIK_" + name);
        return SaveInspector.Run(args, Console.In, Console.Out, Console.Error);
    }
}
