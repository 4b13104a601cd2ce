/*
 * Forwards each message to the log sink of whichever runtime is current at the call, which stamps
 * and records it.
 */
namespace Streetguard.Engine.Core;

/// <summary>The debug log of the current runtime.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.Log.Write(LogLevel.Info, message);
    public static void Warn(string message) => Runtime.Current.Log.Write(LogLevel.Warning, message);
    public static void Error(string message) => Runtime.Current.Log.Write(LogLevel.Error, message);
}
