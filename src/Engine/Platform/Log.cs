using System.Diagnostics;

namespace Tarvel.Engine;

/// <summary>Handler of engine log messages; may be raised on any thread.</summary>
public delegate void LogHandler(string message, string stackTrace, LogType type);

/// <summary>The engine log. Any thread may write; the message event is raised on the writing thread.</summary>
public static class Log
{
    static LogHandler? handlers;

    /// <summary>Raised for every message, on the thread that wrote it.</summary>
    public static event LogHandler MessageReceived
    {
        add
        {
            LogHandler? seen, next;
            do { seen = handlers; next = (LogHandler?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref handlers, next, seen) != seen);
        }
        remove
        {
            LogHandler? seen, next;
            do { seen = handlers; next = (LogHandler?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref handlers, next, seen) != seen);
        }
    }

    public static void Info(string message) => Write(message, "", LogType.Info);

    public static void Warning(string message) => Write(message, "", LogType.Warning);

    public static void Error(string message) => Write(message, "", LogType.Error);

    /// <summary>Logs an exception with its stack; <paramref name="context"/> names where it was caught.</summary>
    public static void Exception(Exception e, string? context = null)
    {
        string text = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(text, e.StackTrace ?? "", LogType.Exception);
    }

    /// <summary>Writes one message with an explicit kind and stack text.</summary>
    public static void Write(string message, string stackTrace, LogType type)
    {
        var h = Volatile.Read(ref handlers);
        if (h is null) return;
        foreach (LogHandler one in h.GetInvocationList())
        {
            try { one(message, stackTrace, type); }
            catch (Exception e) { Debug.WriteLine($"log handler failed: {e.Message}"); }
        }
    }

    internal static void ResetHandlersForTests(LogHandler? keep) => Volatile.Write(ref handlers, keep);
}
