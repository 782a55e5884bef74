namespace Tovik.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
