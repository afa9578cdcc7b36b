using System.Diagnostics;

namespace Vantreo.Engine;

public enum LogType { Info, Warning, Error, Exception }

/// <summary>
/// The engine log. Every message goes to <see cref="MessageLogged"/> with its type and stack text
/// (the game's log file subscribes), and warnings and errors also go to standard error unless muted.
/// </summary>
public static class Log
{
    [ThreadStatic] static bool inHandler;

    public delegate void Handler(LogType type, string message, string stackText);

    /// <summary>Receives every message. A handler that throws is not called again for that message.</summary>
    public static event Handler? MessageLogged;

    /// <summary>Lowest type echoed to standard error; tests and benchmarks raise it to keep output clean.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Warning;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Longest message echoed to standard error whole.</summary>
    public const int ConsoleMaxLength = 8 * 1024;

    public static void Info(string message) => Write(LogType.Info, message, null);

    public static void Warning(string message) => Write(LogType.Warning, message, null);

    public static void Error(string message) => Write(LogType.Error, message, null);

    public static void Exception(Exception e, string? where = null) =>
        Write(LogType.Exception, where == null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name} in {where}: {e.Message}", e.StackTrace ?? "");

    static void Write(LogType type, string message, string? stack)
    {
        stack ??= type >= LogType.Warning ? new StackTrace(2, false).ToString() : "";
        if (ConsoleEnabled && type >= ConsoleLevel)
        {
            // a runaway message is cut on the console; handlers get it whole and cut it their own way
            try { Console.Error.WriteLine(message.Length <= ConsoleMaxLength ? $"[{type}] {message}" : $"[{type}] {message[..ConsoleMaxLength]}… ({message.Length - ConsoleMaxLength} more characters)"); }
            catch (IOException) { }
        }
        // a handler that logs (or fails and logs) must not recurse into itself
        if (inHandler) return;
        var handlers = MessageLogged;
        if (handlers == null) return;
        inHandler = true;
        try
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Handler)d)(type, message, stack); }
                catch (Exception e)
                {
                    try { Console.Error.WriteLine($"[Error] log handler failed: {e.Message}"); }
                    catch (IOException) { }
                }
            }
        }
        finally { inHandler = false; }
    }
}
