namespace Kiln.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
