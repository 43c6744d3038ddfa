/*
 * Maps shader names to definitions that pair an engine program with its draw state and property
 * aliases. The static constructor fills the table once, and Get, called from the Shader
 * constructor, looks names up in it and makes a lit definition for a name it lacks. Those made-up
 * entries are also listed in a second set, which lets Reset remove them and leave the built-in
 * ones. Shaders can also be asked for as resources: the module initializer registers a file loader
 * and a fallback by path, and both end in Shader.Find.
 */
namespace Tarvel.Engine;

/// <summary>The named shaders the engine knows and the programs they draw with; unknown names draw lit.</summary>
internal static class ShaderLibrary
{
    /// <summary>
    /// Keys compare by exact case, so "unlit/color" misses "Unlit/Color" and is drawn lit.
    /// </summary>
    static readonly Dictionary<string, ShaderDefinition> defs = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose entry in defs was made up by Get; both change under the same lock, so Reset can
    /// trust this set to say what to remove.
    /// </summary>
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Order matters: earlier names are tried first, and Declares answers for the first one alone,
    /// so "_BaseColor" can feed the tint of "Standard" while Declares returns false for it. Many
    /// definitions share these arrays, so changing an element would change them all.
    /// </summary>
    static readonly string[] litColors = ["_Color", "_BaseColor", "_Tint"];
    static readonly string[] litTextures = ["_MainTex", "_BaseMap", "_Albedo"];

    static ShaderLibrary()
    {
        // The names made by the Lit helper have no TransparentSwitch, so "_Transparent" has a
        // meaning here that it lacks for "Lit" or "Diffuse".
        var lit = new ShaderDefinition("Standard", ShaderProgram.Lit)
        {
            ColorProperties = litColors,
            TextureProperties = litTextures,
            TransparentSwitch = "_Transparent",
            Known = ["_Glossiness", "_Metallic", "_Cull", "_ZWrite"],
        };
        Add(lit);
        Add(Lit("Lit"));
        Add(Lit("Diffuse"));
        Add(Lit("Legacy Shaders/Diffuse"));
        Add(Lit("Universal Render Pipeline/Lit"));
        Add(Lit("Universal Render Pipeline/Simple Lit"));
        Add(Transparent("Lit/Transparent", ShaderProgram.Lit));

        Add(Unlit("Unlit/Color"));
        Add(Unlit("Unlit/Texture"));
        Add(Unlit("Unlit"));
        Add(Unlit("Universal Render Pipeline/Unlit"));
        Add(Transparent("Unlit/Transparent", ShaderProgram.Unlit));
        Add(new ShaderDefinition("Unlit/Additive", ShaderProgram.Unlit)
        {
            ColorProperties = ["_Color", "_TintColor", "_BaseColor"],
            TextureProperties = litTextures,
            Blend = BlendKind.Additive,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
        });
        Add(new ShaderDefinition("Particles/Standard Unlit", ShaderProgram.Unlit)
        {
            ColorProperties = ["_Color", "_TintColor", "_BaseColor"],
            TextureProperties = litTextures,
            Blend = BlendKind.Alpha,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
            VertexColor = true,
        });
        // "_TintColor" comes before "_Color" here, the reverse of "Particles/Standard Unlit", so a
        // material carrying both can be tinted differently by the two.
        Add(new ShaderDefinition("Particles/Additive", ShaderProgram.Unlit)
        {
            ColorProperties = ["_TintColor", "_Color"],
            TextureProperties = litTextures,
            Blend = BlendKind.Additive,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
            VertexColor = true,
        });
        Add(SpriteLike("Sprites/Default"));
        // The UI's default material, when a graphic is drawn in the 3D scene.
        Add(SpriteLike("UI/Default"));

        // Stand-ins for the game's own shader names.
        Add(new ShaderDefinition("VidOvuz/Fx", ShaderProgram.Fx)
        {
            Blend = BlendKind.Alpha,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
            VertexColor = true,
            LitProperty = "_Lit",
            BlendFactorProperty = "_Dst",
        });
        Add(SpriteLike("VidOvuz/HudIcon"));
        // Queue 2450 is under the limit of 2500 in Renderer.CollectMesh, so the queue test alone
        // does not keep a decal out of the shadow pass; that rests on the draw state's Transparent
        // flag.
        Add(new ShaderDefinition("VidOvuz/Decal", ShaderProgram.Lit)
        {
            ColorProperties = ["_Tint", "_Color"],
            Blend = BlendKind.Alpha,
            Queue = 2450,
            ZWrite = false,
            DepthOffset = 1f,
            Params = [new("_Sheen", 0, 0, ParamKind.Float)],
        });
        Add(new ShaderDefinition("VidOvuz/BloodInk", ShaderProgram.Lit)
        {
            ColorProperties = ["_Color", "_Tint"],
            VertexColor = true,
        });
        // The numbers are vector slot and first component: "_Gloss", "_Chrome" and "_Rim" take the
        // first three components of vector 0, "_Pulse" and "_EmitFrom" the second and third of
        // vector 1. They must agree with what the program reads, so moving one here alone would
        // feed it the wrong value.
        Add(new ShaderDefinition("VidOvuz/Gear", ShaderProgram.Lit)
        {
            ColorProperties = ["_BaseColor", "_Color"],
            EmissionProperties = ["_EmitTint"],
            EmissionScaleProperty = "_Emit",
            Params = [new("_Gloss", 0, 0, ParamKind.Float), new("_Chrome", 0, 1, ParamKind.Float), new("_Rim", 0, 2, ParamKind.Float),
                new("_Pulse", 1, 1, ParamKind.Float), new("_EmitFrom", 1, 2, ParamKind.Float)],
        });
        // Holds the same values as SpriteLike but is written out, so a change to that helper does
        // not reach it.
        Add(new ShaderDefinition("VidOvuz/Label", ShaderProgram.Unlit)
        {
            Blend = BlendKind.Alpha,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
            VertexColor = true,
        });
        Add(new ShaderDefinition("Raroraz/Festival", ShaderProgram.Festival)
        {
            ColorProperties = ["_Color"],
            TextureProperties = ["_Paper", "_MainTex"],
            Params = [new("_Dye", 0, 0, ParamKind.Color), new("_Trim", 1, 0, ParamKind.Color), new("_Pattern", 2, 0, ParamKind.Float)],
        });
        Add(new ShaderDefinition("Raroraz/Halo", ShaderProgram.Halo)
        {
            Blend = BlendKind.Additive,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
        });
        Add(new ShaderDefinition("Raroraz/Habagat", ShaderProgram.Storm)
        {
            TextureProperties = ["_Weather", "_MainTex"],
            Blend = BlendKind.Alpha,
            Queue = 3000,
            ZWrite = false,
            CullBack = false,
            Params = [new("_Radius", 0, 0, ParamKind.Float), new("_Closing", 0, 1, ParamKind.Float)],
        });
        // Queue 3100 is the highest in this table, which places the veil after the blended shaders
        // at 3000 in ascending queue order.
        Add(new ShaderDefinition("Raroraz/SandVeil", ShaderProgram.Veil)
        {
            TextureProperties = ["_Weather", "_MainTex"],
            Blend = BlendKind.Alpha,
            Queue = 3100,
            ZWrite = false,
            CullBack = false,
            Params = [new("_Strength", 0, 0, ParamKind.Float)],
        });
        Add(new ShaderDefinition("Raroraz/Breeze", ShaderProgram.Wind)
        {
            ColorProperties = litColors,
            TextureProperties = litTextures,
            VertexColor = true,
            CullBack = false,
            Params = [new("_Sway", 0, 0, ParamKind.Float)],
        });
        // Names in Known make Declares return true and do nothing else here; a value that should
        // reach the program needs an entry in Params.
        Add(new ShaderDefinition("Wardrobe/PlazaPaint", ShaderProgram.Lit)
        {
            ColorProperties = litColors,
            Known = ["_PlainSkin", "_FaceDraw"],
        });
        Add(new ShaderDefinition("Wardrobe/CouturePaint", ShaderProgram.Lit)
        {
            ColorProperties = litColors,
            Known = ["_HairPiece", "_Lantern", "_CullMode"],
            CullBack = false,
        });
        // Setting EmissionProperties replaces the default list, so "_EmissionColor" is neither
        // declared nor an alias for this shader.
        Add(new ShaderDefinition("Wardrobe/Pasko", ShaderProgram.Lit)
        {
            ColorProperties = litColors,
            VertexColor = true,
            EmissionProperties = ["_Glow"],
            Params = [new("_Pasko", 3, 0, ParamKind.Vector)],
        });
        Add(new ShaderDefinition("Title/Terrace", ShaderProgram.Unlit)
        {
            Params = [new("_Platform", 3, 0, ParamKind.Vector)],
            CullBack = false,
        });
    }

    static ShaderDefinition Lit(string name) => new(name, ShaderProgram.Lit) { ColorProperties = litColors, TextureProperties = litTextures };

    static ShaderDefinition Unlit(string name) => new(name, ShaderProgram.Unlit) { ColorProperties = litColors, TextureProperties = litTextures };

    /// <summary>Alpha-blended without depth writes, with the lit programs' colour and texture names.</summary>
    static ShaderDefinition Transparent(string name, ShaderProgram program) => new(name, program)
    {
        ColorProperties = litColors,
        TextureProperties = litTextures,
        Blend = BlendKind.Alpha,
        Queue = 3000,
        ZWrite = false,
    };

    /// <summary>Unlit, alpha-blended, both faces, vertex colour times tint: sprites, UI graphics, HUD icons.</summary>
    static ShaderDefinition SpriteLike(string name) => new(name, ShaderProgram.Unlit)
    {
        Blend = BlendKind.Alpha,
        Queue = 3000,
        ZWrite = false,
        CullBack = false,
        VertexColor = true,
    };

    /// <summary>
    /// A repeated name replaces the earlier entry without notice. No lock is taken because the
    /// static constructor is the caller, and the runtime holds other threads back until it ends.
    /// </summary>
    static void Add(ShaderDefinition d) => defs[d.Name] = d;

    /// <summary>
    /// Shader resources: a ".shader" file under the resource roots names the shader it stands for on its first line
    /// (the file's resource path when empty), so code that loads a shader by path gets the engine's mapping.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterLoader()
    {
        Assets.RegisterLoader<Shader>(LoadFile, ".shader");
        // The game's own shader names load as resources of the same path when no file has them.
        Assets.builtIns.Add(static (path, type) =>
            type.IsAssignableFrom(typeof(Shader)) && Array.IndexOf(resourceNames, path) >= 0 ? Shader.Find(path) : null);
    }

    /// <summary>
    /// Kept by hand beside the table: a new definition missing here is still found by Shader.Find
    /// but not by the path fallback, while a name listed here without a definition loads and draws
    /// lit with a warning.
    /// </summary>
    static readonly string[] resourceNames =
    [
        "VidOvuz/Fx", "VidOvuz/HudIcon", "VidOvuz/Decal", "VidOvuz/BloodInk", "VidOvuz/Gear", "VidOvuz/Label",
        "Raroraz/Festival", "Raroraz/Halo", "Raroraz/Habagat", "Raroraz/SandVeil", "Raroraz/Breeze",
        "Wardrobe/PlazaPaint", "Wardrobe/CouturePaint", "Wardrobe/Pasko", "Title/Terrace",
    ];

    /// <summary>
    /// The whole trimmed first line is the name, so a first line of "Raroraz/Halo" with a carriage
    /// return still finds the halo definition, while quotes or a keyword would become part of the
    /// name. An empty file yields one empty line and falls back to its path.
    /// </summary>
    static Shader? LoadFile(AssetFile file)
    {
        string text = file.ReadAllText();
        string name = text.Split('\n', 2)[0].Trim();
        return Shader.Find(name.Length > 0 ? name : file.ResourcePath);
    }

    /// <summary>Drops mappings made up for unknown names, so a new world logs them again.</summary>
    internal static void Reset()
    {
        // The built-in entries must survive, since the static constructor will not run again to
        // restore them. Shader objects that already exist keep the definition they were built
        // with.
        lock (defs)
        {
            foreach (var n in warned) defs.Remove(n);
            warned.Clear();
        }
    }

    /// <summary>Whether the engine has a mapping of its own for the name.</summary>
    public static bool IsKnown(string name) => defs.ContainsKey(name);

    /// <summary>The mapping of a name; unknown names get the lit program and are logged once.</summary>
    public static ShaderDefinition Get(string name)
    {
        // Shader.Find arrives here holding its own lock on byName, so code inside this lock should
        // not call Find: a direct caller of Get would then take the two locks in the opposite
        // order and could deadlock.
        lock (defs)
        {
            if (defs.TryGetValue(name, out var d)) return d;
            if (warned.Add(name)) Log.Warning($"Shader '{name}' has no program of its own; drawing it lit");
            d = new ShaderDefinition(name, ShaderProgram.Lit) { ColorProperties = litColors, TextureProperties = litTextures };
            // Storing the result makes the next call return at the first lookup, with the same
            // instance and no second warning.
            defs[name] = d;
            return d;
        }
    }
}
