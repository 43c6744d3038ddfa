using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests;

/// <summary>A headless engine with the kit's start-up hooks, and a log recorder.</summary>
internal static class KitHost
{
    public static HeadlessHost Start(float frameTime = 0.1f, string? contentRoot = null) => new(new EngineOptions
    {
        Assemblies = [typeof(World).Assembly, typeof(CoreModules.CallbackList).Assembly],
        ContentRoot = contentRoot,
    }, frameTime);
}

/// <summary>Records the engine log while alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    public readonly List<(string message, LogType type)> Lines = new();

    public LogRecorder() => Log.MessageReceived += OnMessage;

    void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (Lines) Lines.Add((message, type));
    }

    public int Count(string text) => Lines.Count(l => l.message == text);

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
