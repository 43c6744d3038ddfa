using System.Reflection;

namespace Tarvel.Engine;

/// <summary>How a host starts the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder (scenes and resources); found automatically when null.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder of the preferences file; the user's data folder when null.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The process command line as the game sees it.</summary>
    public IReadOnlyList<string> CommandLine { get; set; } = [];

    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    /// <summary>Act as a phone platform.</summary>
    public bool Mobile { get; set; }

    /// <summary>Set by <see cref="HeadlessHost"/>: without a <see cref="DataFolder"/> the preferences then stay in memory.</summary>
    internal bool Headless { get; set; }

    /// <summary>Assemblies searched for start-up hooks; every loaded assembly that uses the engine when null.</summary>
    public IReadOnlyList<Assembly>? Assemblies { get; set; }
}
