namespace Tovik;

/// <summary>The coins a finished run earns; the device and the server must agree to the coin.</summary>
public static class RunCoins
{
    /// <summary>A tenth of the score in single precision, truncated toward zero (2999 earns 299).</summary>
    public static int Of(int score) => (int)(score * 0.1f);
}
