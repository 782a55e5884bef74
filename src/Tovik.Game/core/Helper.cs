using Tovik.Engine;
using Tovik.Protocol;

namespace Tovik;

/// <summary>Platform queries, hex conversion, loading one asset per enumeration value, and policy text fixes.</summary>
public static class Helper
{
    private const string PhoneLinkColor = "#33ccff";
    private const string ThirdPartyLinkCaption = "Link to privacy policy of third party service providers used by the app";
    private const string ThirdPartyListCaption = "List third party service providers used by the app";

    /// <summary>The setting that puts the game in television mode; the desktop fills it from its settings or a flag.</summary>
    public const string TelevisionSetting = "TV";

    /// <summary>Whether the game runs in television mode (remote control, no pointer); read once by the game screen.</summary>
    /// <exception cref="SettingException">The setting is neither true nor false.</exception>
    public static bool IsAndroidTv() => GameBootstrap.Settings.GetBool(TelevisionSetting);

    /// <summary>Each byte as two upper-case hexadecimal digits, no separators.</summary>
    public static string ToHexString(byte[] bytes) => HexText.ToHex(bytes);

    /// <summary>Bytes from pairs of hexadecimal digits; a trailing odd digit is ignored.</summary>
    /// <exception cref="FormatException">A pair is not hexadecimal.</exception>
    public static byte[] FromHexString(string hexString) => HexText.FromHex(hexString);

    /// <summary>
    /// Loads, all at once, the asset <paramref name="strFunction"/>(value) for every value of
    /// <typeparamref name="T"/>, and yields the values and their assets in declaration order.
    /// </summary>
    public static async Task<(T[] Values, U?[] Assets)> GetObjectTypesFromEnumAsync<T, U>(Func<T, string> strFunction)
        where T : struct, System.Enum
        where U : class
    {
        ArgumentNullException.ThrowIfNull(strFunction);
        var addressable = Manager.Instance?.Addressable
            ?? throw new InvalidOperationException("The service root is gone; assets cannot be loaded while the game quits.");
        var values = System.Enum.GetValues<T>();
        var loads = new Task<U?>[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            loads[i] = addressable.LoadAssetAsync<U>(strFunction(values[i]));
        }

        var assets = await Task.WhenAll(loads);
        return (values, assets);
    }

    /// <summary>The assets of <see cref="GetObjectTypesFromEnumAsync{T, U}"/> by enumeration value.</summary>
    public static async Task<Dictionary<T, U?>> BuildDictionaryTypesFromEnumAsync<T, U>(Func<T, string> strFunction)
        where T : struct, System.Enum
        where U : class
    {
        var (values, assets) = await GetObjectTypesFromEnumAsync<T, U>(strFunction);
        var map = new Dictionary<T, U?>(values.Length);
        for (var i = 0; i < values.Length; i++)
        {
            map[values[i]] = assets[i];
        }

        return map;
    }

    /// <summary>
    /// Prepares the privacy-policy mark-up for the device. A remote control cannot follow links,
    /// so on a television the link colour goes and the link caption says what the list is.
    /// </summary>
    public static string AdjustPrivacyPolicy(string content, bool isAndroidTV)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!isAndroidTV)
        {
            return content.Replace(PhoneLinkColor, "#a9f91c", StringComparison.Ordinal);
        }

        var adjusted = content
            .Replace(ThirdPartyLinkCaption, ThirdPartyListCaption, StringComparison.Ordinal)
            .Replace("<color=" + PhoneLinkColor + ">", string.Empty, StringComparison.Ordinal)
            .Replace("</color>", string.Empty, StringComparison.Ordinal);
        Log.Debug("Adjusted Privacy Policy:\n" + adjusted);
        return adjusted;
    }

    /// <summary>Invokes <paramref name="action"/> <paramref name="number"/> times; nothing when it is unset.</summary>
    public static void LoopActionBatch(Action? action, int number)
    {
        if (action == null)
        {
            return;
        }

        for (var i = 0; i < number; i++)
        {
            action();
        }
    }
}
