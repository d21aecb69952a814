/*
 * Severities in ascending order, since LogSink compares them with its threshold.
 */
namespace Tovenrik.Runtime.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
