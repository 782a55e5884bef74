namespace Tovik.Engine;

/// <summary>How much a log line matters; debugging detail stays out of the terminal.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
