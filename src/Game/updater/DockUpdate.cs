using System.Collections;
using System.Globalization;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The self-updater: once per launch it asks the update store for the newest package, and when that is newer than the
/// installed one it cuts the installed package into chunks, downloads only the chunks it lacks, rebuilds the new
/// package, verifies it and hands it to the platform installer, with its status card above every screen.
/// </summary>
public sealed partial class DockUpdate : Behaviour
{
    /// <summary>The one updater, or null.</summary>
    public static DockUpdate? I { get; private set; }

    /// <summary>True while the update card is on screen; other screens ignore their keys meanwhile.</summary>
    public static bool Up { get; private set; }

    /// <summary>Host of the default update store (used when no "UpdateSource" text asset names one).</summary>
    public static string DefaultHost { get; set; } = "updates.tarvelbrindo.com";

    /// <summary>The current state word; "starting" when made.</summary>
    public string State { get; private set; } = "starting";

    /// <summary>Detail of the current state; never null.</summary>
    public string Detail { get; private set; } = "";

    internal string source = "";
    internal long code;
    internal string? version;
    internal long installedCode;
    internal string? updateDir;
    internal long apkSize;
    internal string wholeSha = "";
    internal List<Piece> pieces = new();
    internal string apkName = "";

    // Time-outs of the requests, in seconds.
    internal float checkTimeout = 15f, manifestTimeout = 30f, chunkTimeout = 60f;

    /// <summary>Clears <see cref="Up"/> and <see cref="I"/> before any scene loads.</summary>
    [Startup(StartupPhase.StaticReset)]
    public static void Forget()
    {
        Up = false;
        I = null;
    }

    /// <summary>Makes the updater's object "Korvale updater", kept across scene loads, once the first scene is in.</summary>
    [Startup(StartupPhase.AfterFirstScene)]
    public static void Begin()
    {
        var so = new SceneObject("Korvale updater");
        SceneObject.KeepAcrossLoads(so);
        I = so.AddComponent<DockUpdate>();
    }

    /// <summary>The update store's base address, ending in "/": the "UpdateSource" text asset when it begins with "http", else the default store.</summary>
    public static string Source()
    {
        string text = Assets.Load<TextAsset>("UpdateSource")?.text.Trim() ?? "";
        if (text.StartsWith("http", StringComparison.Ordinal)) return text.EndsWith('/') ? text : text + "/";
        return "https://" + DefaultHost + "/tarvel-play/patch/android/";
    }

    /// <summary>Sets the state and its detail and logs "Update: state (detail)".</summary>
    public void Say(string state, string detail = "")
    {
        State = state;
        Detail = detail ?? "";
        Log.Info(Detail.Length == 0 ? "Update: " + state : "Update: " + state + " (" + Detail + ")");
    }

    /// <summary>The string under <paramref name="key"/>, else null.</summary>
    public static string? Str(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? v as string : null;

    /// <summary>The value under <paramref name="key"/> as a 64-bit integer: 0 when missing or null; floats round half to even; strings parse; booleans 1 or 0.</summary>
    public static long Num(Dictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out var v) || v is null) return 0;
        return v switch
        {
            long l => l,
            double d => Convert.ToInt64(d),
            string s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
            bool b => b ? 1 : 0,
            _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>With <paramref name="all"/>, deletes the files in the update folder and its "chunks" folder; failures are ignored.</summary>
    public void Clean(bool all)
    {
        if (!all || string.IsNullOrEmpty(updateDir)) return;
        try
        {
            foreach (var f in Directory.GetFiles(updateDir))
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        try
        {
            string chunks = Path.Combine(updateDir, "chunks");
            if (Directory.Exists(chunks)) Directory.Delete(chunks, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    protected override void Start() => StartRoutine(Check());

    /// <summary>The check: latest.json, the version codes, the manifest, the scan of the installed package and the offer.</summary>
    IEnumerator Check()
    {
        source = Source();
        if (!HttpRequest.IsAllowed(source))
        {
            Say("bad", "the update source is not https");
            yield break;
        }
        if (!TryPlatform(Platform.InstalledApk, out string? installed, out string why))
        {
            Say("bad", "installer: " + why);
            yield break;
        }
        if (string.IsNullOrEmpty(installed))
        {
            Say("current", "no installed package");
            yield break;
        }

        yield return new WaitForSecondsRealtime(1.5f);

        var latest = HttpRequest.Get(source + "latest.json?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        latest.timeout = checkTimeout;
        latest.maxBodyBytes = 1 << 20;
        yield return latest.Send();
        if (!latest.succeeded)
        {
            Say("offline", "update check: " + latest.error);
            latest.Dispose();
            yield break;
        }
        string latestText = latest.text;
        latest.Dispose();
        string? manifestPath = ReadLatest(latestText);
        if (manifestPath is null) yield break;

        if (!TryPlatform(Platform.InstalledCode, out installedCode, out why) || !TryPlatform(Platform.UpdateDir, out updateDir, out why))
        {
            Say("bad", "installer: " + why);
            yield break;
        }
        if (installedCode >= code)
        {
            Say("current", "version code " + installedCode.ToString(CultureInfo.InvariantCulture) + ", store " + code.ToString(CultureInfo.InvariantCulture));
            Clean(true);
            yield break;
        }

        var manifest = HttpRequest.Get(source + manifestPath);
        manifest.timeout = manifestTimeout;
        manifest.maxBodyBytes = 64L << 20;
        yield return manifest.Send();
        if (!manifest.succeeded)
        {
            Say("offline", "manifest: " + manifest.error);
            manifest.Dispose();
            yield break;
        }
        string manifestText = manifest.text;
        manifest.Dispose();
        try { ReadManifest(manifestText); }
        catch (Exception e)
        {
            Say("bad", "manifest: " + e.Message);
            yield break;
        }

        yield return Scan();
    }

    /// <summary>Reads latest.json into <c>code</c> and <c>version</c>; the manifest's path, or null after reporting "bad".</summary>
    string? ReadLatest(string text)
    {
        try
        {
            if (Json.Parse(text) is not Dictionary<string, object?> top) throw new FormatException("not an object");
            if (Str(top, "packing") != "raw" || !top.ContainsKey("code"))
            {
                Say("bad", "the store is not an Android store");
                return null;
            }
            code = Num(top, "code");
            version = Str(top, "version");
            return Str(top, "manifest") ?? "";
        }
        catch (Exception e)
        {
            Say("bad", "latest.json: " + e.Message);
            return null;
        }
    }

    /// <summary>Runs a platform call; false with the message of what it threw.</summary>
    static bool TryPlatform<T>(Func<T> call, out T value, out string why)
    {
        try
        {
            value = call();
            why = "";
            return true;
        }
        catch (Exception e)
        {
            value = default!;
            why = WorkerTask.Innermost(e).Message;
            return false;
        }
    }
}
