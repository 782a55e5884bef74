using System.Diagnostics;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Opens addresses with the desktop's default handler. The engine has already refused anything but web,
/// mail and store addresses. A store address ("market://details?id=PACKAGE") becomes the store's web page
/// from <paramref name="storePageTemplate"/>, where "{id}" stands for the package.
/// </summary>
public sealed class SystemUrlOpener(string storePageTemplate = SystemUrlOpener.ShippedStorePage) : IUrlOpener
{
    public const string ShippedStorePage = "https://store.pelloria.example/apps/{id}";

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var target = WebAddress(address, storePageTemplate);
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(target.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { target.AbsoluteUri } };
        using var process = Process.Start(start);
    }

    /// <summary>The address the browser opens: a store address as the store's web page, any other as it is.</summary>
    public static Uri WebAddress(Uri address, string storePageTemplate)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(storePageTemplate);
        if (address.Scheme != "market")
        {
            return address;
        }
        var query = address.Query.TrimStart('?').Split('&');
        var id = query.Select(part => part.Split('=', 2)).FirstOrDefault(pair => pair.Length == 2 && pair[0] == "id")?[1];
        if (string.IsNullOrEmpty(id))
        {
            throw new ArgumentException("The store address names no package: " + address, nameof(address));
        }
        return new Uri(storePageTemplate.Replace("{id}", Uri.EscapeDataString(Uri.UnescapeDataString(id)), StringComparison.Ordinal));
    }
}
