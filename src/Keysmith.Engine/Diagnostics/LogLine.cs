namespace Keysmith.Engine.Diagnostics;

/// <summary>One line written to a log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
