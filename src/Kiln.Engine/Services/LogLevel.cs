namespace Kiln.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Detail for the engine's own developers (.NET stacks, helper frames); written only while <see cref="EngineLog.DebugEnabled"/>.</summary>
    Debug,
}
