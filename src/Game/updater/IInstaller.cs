namespace Tarvel;

/// <summary>
/// The platform's package installer as the updater reaches it: on Android the class
/// com.tarvelbrindo.update.Installer shipped beside the game, elsewhere a stand-in. Any member may throw; the
/// updater turns that into a failure of the step that called it.
/// </summary>
public interface IInstaller
{
    /// <summary>Path of the installed package file, readable while the game runs; null or "" when there is none.</summary>
    string? installedApk();

    /// <summary>Version code of the installed package.</summary>
    long versionCode();

    /// <summary>A directory the game may write: chunk files and the rebuilt package.</summary>
    string updateDir();

    /// <summary>Free bytes on the storage of <see cref="updateDir"/>; negative when that cannot be told.</summary>
    long freeBytes();

    /// <summary>Whether the game may install packages now.</summary>
    bool canInstall();

    /// <summary>Opens the screen where the player lets the game install packages.</summary>
    void askToInstall();

    /// <summary>Starts the installation of the file of that name inside <see cref="updateDir"/>.</summary>
    void install(string fileName);
}
