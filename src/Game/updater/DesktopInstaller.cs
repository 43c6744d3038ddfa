using System.Reflection;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The installer on the desktop. There is no installed package unless <see cref="PackagePath"/> names a file, so by
/// default the updater finds nothing to update. With one named, the whole update runs, and <c>install</c> takes the
/// rebuilt, verified file: it logs it and keeps it in <see cref="Installed"/>.
/// </summary>
public sealed class DesktopInstaller : IInstaller
{
    /// <summary>The file that stands for the installed package; none by default.</summary>
    public string? PackagePath { get; set; }

    /// <summary>Version code of that package; from the game's assembly version by default (major, minor, build as 1,000,000 : 1,000 : 1).</summary>
    public long VersionCode { get; set; } = CodeOf(typeof(DesktopInstaller).Assembly);

    /// <summary>The update folder; "update" in the user's data folder by default.</summary>
    public string UpdateFolder { get; set; } = Path.Combine(Prefs.DefaultFolder(), "update");

    /// <summary>Free bytes to report instead of the drive's own figure; null for the drive's.</summary>
    public long? FreeSpace { get; set; }

    /// <summary>Whether installing is allowed; true by default.</summary>
    public bool MayInstall { get; set; } = true;

    /// <summary>How often the permission screen was asked for.</summary>
    public int Asked { get; private set; }

    /// <summary>Full paths of the packages handed over, in order.</summary>
    public List<string> Installed { get; } = new();

    public string? installedApk() => string.IsNullOrEmpty(PackagePath) ? null : PackagePath;

    public long versionCode() => VersionCode;

    public string updateDir()
    {
        Directory.CreateDirectory(UpdateFolder);
        return UpdateFolder;
    }

    public long freeBytes() => FreeSpace ?? Files.FreeBytes(UpdateFolder);

    public bool canInstall() => MayInstall;

    public void askToInstall()
    {
        Asked++;
        Log.Info("Installer: the desktop needs no install permission");
    }

    public void install(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName))
            throw new ArgumentException("not a file name in the update folder", nameof(fileName));
        string full = Path.Combine(UpdateFolder, fileName);
        if (!File.Exists(full)) throw new FileNotFoundException("no such package", full);
        Installed.Add(full);
        Log.Info("Installer: " + full + " handed to the desktop installer");
    }

    static long CodeOf(Assembly assembly)
    {
        var v = assembly.GetName().Version;
        if (v is null) return 0;
        return v.Major * 1_000_000L + Math.Max(0, v.Minor) * 1_000L + Math.Max(0, v.Build);
    }
}
