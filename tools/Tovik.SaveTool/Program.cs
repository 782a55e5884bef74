namespace Tovik.SaveTool;

/// <summary>Save inspector for stored player tables.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
