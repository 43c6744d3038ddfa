namespace Tarvel.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Writes a file below the folder (creating folders) and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records engine log messages while alive.</summary>
public sealed class LogRecorder : IDisposable
{
    readonly List<(string message, LogType type)> lines = new();

    public LogRecorder() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<(string message, LogType type)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Has(LogType type, string fragment) => Lines.Any(l => l.type == type && l.message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogType type) => Lines.Count(l => l.type == type);

    void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}

/// <summary>Runs code under another culture, to prove numbers do not follow it.</summary>
public sealed class CultureScope : IDisposable
{
    readonly System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) =>
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = before;
}
