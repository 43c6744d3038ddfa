/*
 * Drives the static Assets registry through a HeadlessHost whose content root is a temporary
 * folder. Tests usually write files under "Resources/", start the host, then load by a path that
 * leaves out that folder and the file extension. The small asset types at the top give loads
 * something to tell apart: an abstract base, a concrete data asset and a plain engine object.
 * Registered objects, files and remembered misses meet under one path key, so the order of writes,
 * registrations and loads within a test matters. The last test shows that a new host empties that
 * shared registry.
 */
namespace Tarvel.Engine.Tests.Storage;

/// <summary>
/// Abstract on purpose for the tests: a file that names no type cannot be loaded by asking for this
/// one.
/// </summary>
public abstract class SettingsKind : DataAsset
{
    public string[] sections = ["General"];
}

public sealed class JsonSettingsKind : SettingsKind
{
    /// <summary>
    /// The files carry 3 and 4, so a check that sees either number proves the value came from the
    /// file and not from this default.
    /// </summary>
    public int version = 1;
}

public sealed class Tune : EngineObject
{
    public string notes = "";
}

public class AssetsTests
{
    /// <summary>
    /// The host must be live before Assets is used, since starting one empties the registry.
    /// </summary>
    static HeadlessHost Host(TempFolder content) => new(new EngineOptions { ContentRoot = content.Path });

    [Fact]
    public void Loads_text_from_resources_caches_hits_and_misses_and_reloads_destroyed_entries()
    {
        using var content = new TempFolder();
        content.Write("Resources/Wardrobe/Catalog.json", "{\"items\":[]}");
        using var host = Host(content);

        var catalog = Assets.Load<TextAsset>("Wardrobe/Catalog");
        Assert.NotNull(catalog);
        Assert.Equal("{\"items\":[]}", catalog.text);
        Assert.Equal("Catalog", catalog.name);
        Assert.Same(catalog, Assets.Load<TextAsset>("Wardrobe/Catalog"));
        // Slashes at either end and backslashes are normalised to the same key, so this is a third
        // hit on one entry and LoadCount stays at 1.
        Assert.Same(catalog, Assets.Load<EngineObject>("/Wardrobe\\Catalog/"));
        Assert.Equal(1, Assets.LoadCount);
        Assert.Equal("Wardrobe/Catalog", Assets.PathOf(catalog));

        Assert.Null(Assets.Load<TextAsset>("Wardrobe/Missing"));
        // The file now exists, so only a remembered miss can explain the null that follows.
        content.Write("Resources/Wardrobe/Missing.txt", "late");
        Assert.Null(Assets.Load<TextAsset>("Wardrobe/Missing")); // the miss is remembered
        Assert.Equal(1, Assets.LoadCount);

        EngineObject.Destroy(catalog);
        // Destroy is followed by a frame before the clip of text is checked. The dead entry then
        // counts as no hit, the file is read again and LoadCount goes to 2.
        host.Step();
        Assert.False(catalog.IsAlive());
        var again = Assets.Load<TextAsset>("Wardrobe/Catalog");
        Assert.NotSame(catalog, again);
        Assert.True(again.IsAlive());
        Assert.Equal(2, Assets.LoadCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("Wardrobe/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    public void Bad_paths_and_paths_leaving_the_roots_give_none(string? path)
    {
        using var content = new TempFolder();
        // This file sits one level above "Resources", just where "../secret" and
        // "Wardrobe/../../secret" would land, so a null means the climb was refused and not that
        // nothing was there.
        content.Write("secret.txt", "no");
        content.Write("Resources/x.txt", "x");
        using var host = Host(content);
        Assert.Null(Assets.Load<TextAsset>(path!));
    }

    [Fact]
    public void Registered_entries_win_and_can_be_dropped_or_destroyed()
    {
        using var content = new TempFolder();
        content.Write("Resources/Crew/Mira.txt", "file");
        using var host = Host(content);
        var standIn = new TextAsset("stand-in");
        Assets.Register("Crew/Mira", standIn);
        Assert.Same(standIn, Assets.Load<TextAsset>("Crew/Mira"));
        Assert.True(Assets.IsHeld("Crew/Mira"));

        // Drop forgets the entry but leaves the object alive, and the next load falls through to
        // the file it had covered.
        Assert.True(Assets.Drop("Crew/Mira"));
        Assert.True(standIn.IsAlive());
        Assert.Equal("file", Assets.Load<TextAsset>("Crew/Mira")!.text);

        var made = new Tune { notes = "code" };
        Assets.Register("Crew/Tune", made);
        Assert.Same(made, Assets.Load<Tune>("Crew/Tune"));
        Assert.Null(Assets.Load<TextAsset>("Crew/Tune")); // another kind at the same path
        // Unlike Drop, this also ends the object, with no frame needed. The second call finds
        // nothing held and returns false.
        Assert.True(Assets.Destroy("Crew/Tune"));
        Assert.False(made.IsAlive());
        Assert.Null(Assets.Load<Tune>("Crew/Tune"));
        Assert.False(Assets.Destroy("Crew/Tune"));
    }

    [Fact]
    public void Data_assets_load_through_the_field_serializer_by_requested_or_named_type()
    {
        using var content = new TempFolder();
        // "$type" picks the concrete class even though the load below asks for the abstract base.
        content.Write("Resources/Config/Settings.asset.json", "{\"$type\":\"JsonSettingsKind\",\"sections\":[\"Video\",\"Audio\"],\"version\":3}");
        content.Write("Resources/Config/Broken.asset.json", "{\"version\":");
        content.Write("Resources/Config/Plain.asset.json", "{\"version\":4}");
        using var host = Host(content);
        using var log = new LogRecorder();

        var s = Assets.Load<SettingsKind>("Config/Settings");
        var js = Assert.IsType<JsonSettingsKind>(s);
        Assert.Equal(["Video", "Audio"], js.sections);
        Assert.Equal(3, js.version);
        Assert.Equal("Settings", js.name);
        Assert.Null(Assets.Load<TextAsset>("Config/Settings"));

        Assert.Null(Assets.Load<JsonSettingsKind>("Config/Broken"));
        Assert.True(log.Has(LogType.Error, "Config/Broken"));
        Assert.Null(Assets.Load<SettingsKind>("Config/Plain")); // abstract and unnamed: nothing to make
        var plain = Assets.Load<JsonSettingsKind>("Config/Plain")!;
        Assert.Equal(4, plain.version);
        Assert.Same(plain, Assets.Load<SettingsKind>("Config/Plain")); // now held, it answers for its base too
    }

    [Fact]
    public void LoadAll_walks_folders_and_subfolders_in_path_order_with_registered_entries()
    {
        using var content = new TempFolder();
        using var extra = new TempFolder();
        content.Write("Resources/Audio/step2.txt", "2");
        content.Write("Resources/Audio/Deep/step3.txt", "3");
        content.Write("Resources/Audio/cfg.asset.json", "{\"$type\":\"JsonSettingsKind\"}");
        content.Write("Resources/Audio/untyped.asset.json", "{\"version\":2}");
        // Shares the letters "Audio" but is another folder, so matching by bare prefix would
        // wrongly bring "no" into the list.
        content.Write("Resources/Audiobook/other.txt", "no");
        extra.Write("Audio/step4.txt", "4");
        using var host = Host(content);
        Assets.AddRoot(extra.Path);
        Assets.Register("Audio/step1", new TextAsset("1"));

        var texts = Assets.LoadAll<TextAsset>("Audio");
        // Both roots and the registered entry are merged before sorting, and "Deep" sorts ahead of
        // "step1".
        Assert.Equal(["3", "1", "2", "4"], texts.Select(t => t.text)); // Audio/Deep/step3, Audio/step1, step2, step4
        Assert.Single(Assets.LoadAll<SettingsKind>(""));
        Assert.Single(Assets.LoadAll<JsonSettingsKind>("")); // the untyped file is no settings kind of its own accord
        // The six are step1 to step4, cfg and Audiobook/other; the untyped file is left out.
        Assert.Equal(6, Assets.LoadAll<EngineObject>("").Length);
        Assert.Empty(Assets.LoadAll<TextAsset>("Nothing"));
    }

    [Fact]
    public void Loaders_for_other_kinds_plug_in_by_type_and_extension()
    {
        // Registered before the host starts and still in force afterwards, so a new host does not
        // clear loaders. The loader sets only the notes; the name "theme" is filled in from the
        // path.
        Assets.RegisterLoader(f => new Tune { notes = f.ReadAllText().Trim() }, ".tune");
        using var content = new TempFolder();
        content.Write("Resources/Music/theme.tune", " la la ");
        using var host = Host(content);
        Assert.Equal("la la", Assets.Load<Tune>("Music/theme")!.notes);
        Assert.Null(Assets.Load<TextAsset>("Music/theme"));
        Assert.Equal("theme", Assets.Load<EngineObject>("Music/theme")!.name);
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_registry()
    {
        using (var first = new HeadlessHost())
            Assets.Register("Temp/x", new TextAsset("x"));
        using var second = new HeadlessHost();
        Assert.Null(Assets.Load<TextAsset>("Temp/x"));
        // The failed load just above did not raise the count: misses are not counted.
        Assert.Equal(0, Assets.LoadCount);
    }
}
