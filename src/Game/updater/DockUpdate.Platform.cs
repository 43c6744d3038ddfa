namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>The updater's calls into the platform installer; each may throw what the platform throws.</summary>
    public static class Platform
    {
        /// <summary>The installer in use; the desktop stand-in unless set.</summary>
        public static IInstaller Bridge { get; set; } = new DesktopInstaller();

        public static string? InstalledApk() => Bridge.installedApk();

        public static long InstalledCode() => Bridge.versionCode();

        public static string UpdateDir() => Bridge.updateDir();

        public static long FreeBytes() => Bridge.freeBytes();

        public static bool CanInstall() => Bridge.canInstall();

        public static void AskToInstall() => Bridge.askToInstall();

        public static void Install(string fileName) => Bridge.install(fileName);
    }
}
