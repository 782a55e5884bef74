namespace Tovik.Server;

/// <summary>Entry point of the game server.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
