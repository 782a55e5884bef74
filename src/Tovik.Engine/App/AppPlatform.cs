/*
 * Application.Platform reports one of these values, taken from the engine options.
 */
namespace Tovik.Engine;

public enum AppPlatform
{
    Headless,
    Linux,
    Windows,
    MacOS,
}
