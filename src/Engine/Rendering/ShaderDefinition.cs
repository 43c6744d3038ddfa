namespace Tarvel.Engine;

/// <summary>What a named shader draws with: program, default state, and which material properties feed it.</summary>
internal sealed class ShaderDefinition
{
    public ShaderDefinition(string name, ShaderProgram program)
    {
        Name = name;
        Program = program;
    }

    public string Name { get; }

    public ShaderProgram Program { get; }

    public BlendKind Blend { get; init; }

    /// <summary>Render queue of new materials.</summary>
    public int Queue { get; init; } = 2000;

    public bool ZWrite { get; init; } = true;

    /// <summary>False draws both faces.</summary>
    public bool CullBack { get; init; } = true;

    /// <summary>Multiplies the vertex colour into the tint.</summary>
    public bool VertexColor { get; init; }

    /// <summary>Properties tried in order for the tint (per instance).</summary>
    public string[] ColorProperties { get; init; } = ["_Color"];

    /// <summary>Properties tried in order for the main texture.</summary>
    public string[] TextureProperties { get; init; } = ["_MainTex"];

    /// <summary>Properties tried in order for the emission colour (per instance).</summary>
    public string[] EmissionProperties { get; init; } = ["_EmissionColor"];

    /// <summary>Float property that scales the emission colour; null for none.</summary>
    public string? EmissionScaleProperty { get; init; }

    /// <summary>Depth bias toward the camera in depth units (decals).</summary>
    public float DepthOffset { get; init; }

    /// <summary>Float property giving the share of scene light (per instance); null for none.</summary>
    public string? LitProperty { get; init; }

    /// <summary>Float property holding the destination blend factor (1 one: additive, 10 one minus source alpha).</summary>
    public string? BlendFactorProperty { get; init; }

    /// <summary>Second texture of the program ("u_tex1").</summary>
    public string? SecondTexture { get; init; }

    /// <summary>Program parameters: property → (vector slot 0..3, first component 0..3, kind).</summary>
    public ParamSlot[] Params { get; init; } = [];

    /// <summary>A float property that, when present and above 0.5, switches to alpha blending.</summary>
    public string? TransparentSwitch { get; init; }

    /// <summary>Extra property names the shader is known to take (for <see cref="Material.HasProperty"/>).</summary>
    public string[] Known { get; init; } = [];

    /// <summary>
    /// Whether the shader declares <paramref name="property"/>: its own colour, texture and emission names (the first of
    /// each list; the others are aliases it also reads), its parameters and the extra names it is known to take.
    /// </summary>
    public bool Declares(string property)
    {
        if (First(ColorProperties) == property || First(TextureProperties) == property || First(EmissionProperties) == property) return true;
        if (Array.IndexOf(Known, property) >= 0) return true;
        if (property == LitProperty || property == EmissionScaleProperty || property == BlendFactorProperty || property == SecondTexture
            || property == TransparentSwitch) return true;
        foreach (var p in Params) if (p.Property == property) return true;
        return false;
    }

    static string? First(string[] names) => names.Length > 0 ? names[0] : null;
}
