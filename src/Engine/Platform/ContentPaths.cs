namespace Tarvel.Engine;

/// <summary>Where the game's content lives: <c>content/scenes</c> and <c>content/Resources</c> under one root.</summary>
public static class ContentPaths
{
    static string? root;

    /// <summary>The content folder; found beside the program or above it when not set.</summary>
    public static string Root
    {
        get => root ??= Discover();
        set => root = value;
    }

    public static string Scenes => Path.Combine(Root, "scenes");

    public static string Resources => Path.Combine(Root, "Resources");

    /// <summary>Looks for a folder named content with a scenes folder, from the program's folder upward.</summary>
    public static string Discover()
    {
        string? env = Environment.GetEnvironmentVariable("TARVEL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
