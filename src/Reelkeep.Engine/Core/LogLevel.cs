namespace Reelkeep.Engine;

/// <summary>Severity of a line of the engine log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
