namespace QuillonDrift.Engine;

/// <param name="Trace">A developer's trace line: kept and counted at its level like any other, but not a
/// message for whoever runs the game, so the console shows it only when asked for everything.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time, bool Trace = false);
