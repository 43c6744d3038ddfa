/*
 * Tests the static Prefs store: typed values, saving to and loading from prefs.json, recovery from
 * bad files, and the memory-only mode. Starting a HeadlessHost sets up the store; with a
 * DataFolder it loads from and saves to that folder, without options it touches no files.
 * Disposing the host counts as quitting and saves unsaved changes. Tests therefore prepare files
 * before opening a host, and dispose it before checking what a later run would see.
 */
namespace Tarvel.Engine.Tests.Storage;

public class PrefsTests
{
    static HeadlessHost Host(TempFolder data) => new(new EngineOptions { DataFolder = data.Path });

    static string FileIn(TempFolder data) => Path.Combine(data.Path, "prefs.json");

    [Fact]
    public void Typed_values_with_defaults_keys_and_deletes()
    {
        using var host = new HeadlessHost();
        Assert.Equal(7, Prefs.GetInt("Korvale.Crew", 7));
        Assert.Equal("", Prefs.GetString("Tarvel player name"));
        Prefs.SetInt("Korvale.Crew", 3);
        Prefs.SetFloat("Raroraz.Settings.Look", 1.25f);
        // Null is stored as an empty string and the key exists, so the later read gives "" and not
        // the default "x".
        Prefs.SetString("Tarvel player name", null);
        Assert.Equal(3, Prefs.GetInt("Korvale.Crew"));
        Assert.Equal(1.25f, Prefs.GetFloat("Raroraz.Settings.Look"));
        Assert.True(Prefs.HasKey("Tarvel player name"));
        Assert.Equal("", Prefs.GetString("Tarvel player name", "x"));
        // A key holds one kind; reading it as another gives the default.
        Assert.Equal(9f, Prefs.GetFloat("Korvale.Crew", 9f));
        Assert.Equal("d", Prefs.GetString("Korvale.Crew", "d"));
        // Writing another kind under the same key replaces the old value, so the integer 3 is gone
        // and GetInt falls back to -1.
        Prefs.SetString("Korvale.Crew", "now text");
        Assert.Equal(-1, Prefs.GetInt("Korvale.Crew", -1));
        Assert.False(Prefs.HasKey(null!));
        Prefs.DeleteKey("Korvale.Crew");
        Assert.False(Prefs.HasKey("Korvale.Crew"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("Raroraz.Settings.Look"));
    }

    [Fact]
    public void Saved_file_reloads_exactly_in_a_new_run_whatever_the_culture()
    {
        using var data = new TempFolder();
        using var culture = new CultureScope("de-DE");
        // The inner block ends the first run before the file is read and a second host loads it.
        using (var first = Host(data))
        {
            Prefs.SetInt("Korvale.Coins", -12345);
            Prefs.SetFloat("Raroraz.Settings.Aim", 0.1f);
            // JSON has no number literal for NaN, so this value checks that the store has its own
            // way to bring it back.
            Prefs.SetFloat("odd", float.NaN);
            Prefs.SetString("Korvale.Touch.Layout", "Stick:385,-270;FIRE:12.5,4");
            Prefs.SetString("Plaza.Account.v1", new string('a', 64));
            Prefs.SetString("quote \"and\" \u00e9", "line\nbreak");
            Prefs.Save();
            Assert.Equal(FileIn(data), Prefs.FilePath);
        }
        string text = File.ReadAllText(FileIn(data));
        // The German culture would write the decimal comma; the shortest form 0.1 must also read
        // back as the same float.
        Assert.Contains("\"Raroraz.Settings.Aim\":0.1", text);
        Assert.DoesNotContain("0,1", text);

        using var second = Host(data);
        Assert.Equal(-12345, Prefs.GetInt("Korvale.Coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("Raroraz.Settings.Aim"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal("Stick:385,-270;FIRE:12.5,4", Prefs.GetString("Korvale.Touch.Layout"));
        Assert.Equal("line\nbreak", Prefs.GetString("quote \"and\" \u00e9"));
    }

    [Fact]
    public void Writes_replace_the_file_atomically_with_owner_only_access()
    {
        using var data = new TempFolder();
        // The old file is readable by everyone, so the owner-only mode checked below can't simply
        // have been there before the save.
        File.WriteAllText(FileIn(data), "{\"string\":{\"old\":\"value\"}}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FileIn(data), (UnixFileMode)0b110_100_100); // 0644
        using var host = Host(data);
        Assert.Equal("value", Prefs.GetString("old"));
        Prefs.SetString("Plaza.Account.v1", "secret");
        Prefs.Save();
        // The folder holds nothing but the final file, so no temporary file outlives a successful
        // save.
        Assert.Equal(["prefs.json"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FileIn(data)));
        Assert.Contains("\"Plaza.Account.v1\":\"secret\"", File.ReadAllText(FileIn(data)));

        // A data folder that does not exist yet is made (owner only) on the first save.
        using var parent = new TempFolder();
        // Two levels are missing, so the save has to create parents as well.
        string nested = Path.Combine(parent.Path, "a", "tarvel-brindo");
        // Prefs is static, so opening this host redirects it to the nested folder while the first
        // host is still open.
        using var other = new HeadlessHost(new EngineOptions { DataFolder = nested });
        Prefs.SetInt("x", 1);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(nested));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_behind_and_is_tried_again_on_quit()
    {
        using var data = new TempFolder();
        using var log = new LogRecorder();
        // Not a using declaration, because the test disposes the host midway to act out quitting.
        var host = Host(data);
        Prefs.SetInt("Korvale.Coins", 5);
        // A directory in the file's place makes the final rename fail after the new contents have
        // been prepared.
        Directory.CreateDirectory(FileIn(data)); // the rename target cannot be replaced
        Prefs.Save();
        Assert.True(log.Has(LogType.Error, "Preferences could not be saved"));
        // The one entry left is that directory itself, which shows the temporary file was cleaned
        // up.
        Assert.Single(Directory.GetFileSystemEntries(data.Path));
        // The snapshot changes only when a save succeeds.
        Assert.Empty(Prefs.SavedSnapshot);

        Directory.Delete(FileIn(data));
        // The failed save left the changes marked as unsaved, and with the obstacle gone the save
        // on quit succeeds.
        host.Dispose(); // still unsaved: quitting saves
        using var next = Host(data);
        Assert.Equal(5, Prefs.GetInt("Korvale.Coins"));
    }

    /// <summary>
    /// The cases are cut-off JSON, plain text, a root that isn't an object, a number given as text,
    /// a fraction among the integers, and a section of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"Korvale.Coins\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"Korvale.Coins\":\"12\"}}")]
    [InlineData("{\"int\":{\"Korvale.Coins\":1.5}}")]
    [InlineData("{\"string\":[]}")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string damaged)
    {
        using var data = new TempFolder();
        File.WriteAllText(FileIn(data), damaged);
        // The recorder comes before the host because loading, and its warning, happen while the
        // host starts.
        using var log = new LogRecorder();
        using var host = Host(data);
        Assert.True(log.Has(LogType.Warning, "damaged"));
        Assert.False(Prefs.HasKey("Korvale.Coins"));
        Assert.Equal(damaged, File.ReadAllText(FileIn(data) + ".bad"));
        Prefs.SetInt("Korvale.Coins", 1);
        Prefs.Save();
        // Saving the fresh store must leave the copy set aside untouched, so the damaged contents
        // can still be recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(FileIn(data) + ".bad"));
        Assert.Contains("\"Korvale.Coins\":1", File.ReadAllText(FileIn(data)));
    }

    [Fact]
    public void Quitting_saves_only_when_something_changed()
    {
        using var data = new TempFolder();
        // Save is never called here; disposing the host writes the file because a value was set.
        using (var first = Host(data)) Prefs.SetString("Korvale.Callsign.Chosen", "yes");
        Assert.True(File.Exists(FileIn(data)));
        // With the file gone, a needless write by the second host, which only reads, would show up
        // as a new file.
        File.Delete(FileIn(data));
        using (var second = Host(data)) Assert.False(Prefs.HasKey("Korvale.Callsign.Chosen"));
        Assert.False(File.Exists(FileIn(data)));
    }

    [Fact]
    public void Headless_store_counts_saves_and_keeps_the_saved_snapshot_without_files()
    {
        using var data = new TempFolder();
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Points the default data folder at an empty temporary one, so a stray write would be
        // noticed. The variable belongs to the whole process and is restored in finally.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data.Path);
        try
        {
            using var host = new HeadlessHost();
            Assert.Null(Prefs.FilePath);
            Prefs.SetString("Korvale.Touch.Layout", "Stick:300,470");
            Assert.Equal(0, Prefs.SaveCount);
            Prefs.Save();
            Prefs.SetString("Korvale.Touch.Layout", "changed");
            Assert.Equal(1, Prefs.SaveCount);
            // The snapshot holds the values as they were at the save, not the later change.
            Assert.Equal("Stick:300,470", Prefs.SavedSnapshot["Korvale.Touch.Layout"]);

            // Swaps in a new store filled with the given pairs and sets the save count back to
            // zero.
            Prefs.UseMemoryStore([new("Korvale.Coins", 40)]);
            Assert.Equal(40, Prefs.GetInt("Korvale.Coins"));
            Assert.Equal(0, Prefs.SaveCount);
            // 1.0 is a double, which is not one of the stored kinds; fractions have to be given as
            // float.
            Assert.Throws<ArgumentException>(() => Prefs.UseMemoryStore([new("bad", 1.0)]));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
        // The host was disposed at the end of the try block, so this covers quitting as well.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void The_default_folder_follows_xdg_data_home_when_it_is_absolute()
    {
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/me");
            Assert.Equal(Path.Combine("/data/me", "tarvel-brindo"), Prefs.DefaultFolder());
            // A relative path is ignored, just like an unset variable, and the folder under
            // .local/share is used. Only the ending is compared because the home folder differs
            // between machines.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            Assert.EndsWith(Path.Combine(".local", "share", "tarvel-brindo"), Prefs.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "tarvel-brindo"), Prefs.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
