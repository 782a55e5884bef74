using Tovik.Engine;

namespace Tovik;

/// <summary>Opens the studio's website (the STUDIO_WEBSITE setting) in the system browser.</summary>
public sealed class WebsiteButton : Component
{
    public const string ShippedAddress = "https://pelloria.example/";

    public static string Address => GameSettings.Get("STUDIO_WEBSITE", ShippedAddress);

    public void OpenWebsite() => Application.OpenUrl(Address);
}
