namespace Reelkeep.Engine;

/// <summary>One line of the engine log as tests capture it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
