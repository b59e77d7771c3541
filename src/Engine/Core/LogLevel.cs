/*
 * Severity of a log entry; the console sink drops Info unless verbose.
 */
namespace QuillonDrift.Engine;

public enum LogLevel { Info, Warning, Error }
