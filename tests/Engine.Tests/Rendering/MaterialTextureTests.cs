/*
 * Checks what a material's shader and properties turn into in a built render item, and how
 * textures are decoded, sampled and loaded from disk. Most material tests go through DrawOne,
 * which draws one cube and returns its item, so they assert on what the pipeline produced and not
 * on the material alone. Tests that need files write them to a uniquely named temporary folder and
 * delete it in a finally block.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class MaterialTextureTests : IDisposable
{
    readonly HeadlessHost host = new(new EngineOptions { Width = 1280, Height = 720 });

    public void Dispose() => host.Dispose();

    // 2x2 PNG: top row red, green; bottom row blue, white at half alpha.
    const string Png2x2 = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    /// <summary>
    /// Places a cube 5 units along +z, builds the camera's list directly without a host step, and
    /// finds the item by its renderer. Single throws if the cube was culled or gave more than one
    /// item, so this only suits materials that draw once. The tagged camera is created on the first
    /// call and reused by later calls in the same test.
    /// </summary>
    static RenderItem DrawOne(Material m, MaterialPropertyBlock? block = null)
    {
        var so = Primitives.Create(PrimitiveType.Cube);
        so.transform.position = new Vector3(0, 0, 5);
        var r = so.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = m;
        if (block is not null) r.SetPropertyBlock(block);
        var cam = Camera.main ?? new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        World.RunDestroys();
        RenderPipeline.Build(cam, cam.renderList);
        var item = cam.renderList.items.ToArray().Single(i => i.renderer == r);
        // The cube is removed at once so that it does not add an item to the next DrawOne of the
        // same test.
        EngineObject.DestroyImmediate(so);
        return item;
    }

    [Fact]
    public void Fx_materials_blend_by_dst_and_carry_hdr_tint_and_light_share_per_instance()
    {
        var fx = new Material(Shader.Find("VidOvuz/Fx")) { name = "Fx / spark" };
        fx.color = new Color(3f, 1.5f, 0.2f, 1f);
        fx.SetFloat("_Dst", 1f);
        fx.SetFloat("_Lit", 0.25f);
        var add = DrawOne(fx);
        Assert.Equal(BlendKind.Additive, add.State.Blend);
        // The red value of 3 must arrive unclamped. Colour and Lit sit on the item itself, outside
        // State, which holds the blend mode and program.
        Assert.Equal(3f, add.color.r);
        Assert.Equal(0.25f, add.Lit);
        Assert.True(add.isTransparent);

        fx.SetFloat("_Dst", 10f);
        Assert.Equal(BlendKind.Alpha, DrawOne(fx).State.Blend);
        Assert.Equal(ShaderProgram.Fx, DrawOne(fx).State.Program);
    }

    [Fact]
    public void Shader_names_map_through_aliases_and_unknown_names_draw_lit_and_log_once()
    {
        var gear = new Material(Shader.Find("VidOvuz/Gear"));
        gear.SetColor("_BaseColor", new Color(0.1f, 0.2f, 0.3f, 1f));
        gear.SetFloat("_Emit", 2f);
        gear.SetColor("_EmitTint", new Color(0.5f, 0.25f, 0f, 1f));
        gear.SetFloat("_Gloss", 0.1f);
        var item = DrawOne(gear);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), item.color);
        // Emission is _EmitTint scaled by _Emit: 0.5 * 2 = 1 for red and 0.25 * 2 = 0.5 for green,
        // while alpha stays 1.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), item.emission);
        Assert.Equal(0.1f, item.State.P0.X);

        var festival = new Material(Shader.Find("Raroraz/Festival"));
        // Nothing has been set on the material yet, so the answer comes from the shader it uses
        // and not from stored values.
        Assert.True(festival.HasProperty("_Paper"));
        Assert.False(new Material(Shader.Find("Standard")).HasProperty("_Paper"));
        var paper = new Texture2D(4, 4);
        festival.SetTexture("_Paper", paper);
        festival.SetColor("_Dye", Color.red);
        festival.SetFloat("_Pattern", 3f);
        var f = DrawOne(festival);
        Assert.Same(paper, f.State.MainTexture);
        // The shader's own properties travel in the packed state vectors: _Dye fills P0 and
        // _Pattern goes into P2.X.
        Assert.Equal(new Vector4(1, 0, 0, 1), f.State.P0);
        Assert.Equal(3f, f.State.P2.X);

        var warnings = new List<string>();
        LogHandler h = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // The event is static, so the handler would outlive this test if the finally block did not
        // remove it.
        Log.MessageReceived += h;
        try
        {
            var odd = new Material(Shader.Find("Nobody/Made This"));
            odd.SetFloat("_Whatever", 4f);
            Assert.Equal(ShaderProgram.Lit, DrawOne(odd).State.Program);
            // A second lookup of the unknown name returns the same shader. It runs before the
            // count below, so two lookups and a draw together must give just one warning.
            Assert.Same(Shader.Find("Nobody/Made This"), odd.shader);
            Assert.Single(warnings, w => w.Contains("Nobody/Made This"));
        }
        finally { Log.MessageReceived -= h; }
    }

    [Fact]
    public void Global_values_and_keywords_are_kept_by_name()
    {
        Shader.SetGlobalVector("_InkAir", new Vector4(160, 520, 0.45f, 0));
        Shader.SetGlobalColor("_InkAirTint", new Color(0.1f, 0.2f, 0.3f, 0.5f));
        Assert.Equal(new Vector4(160, 520, 0.45f, 0), Shader.GetGlobalVector("_InkAir"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), Shader.GetGlobalColor("_InkAirTint"));
        var m = new Material(Shader.Find("Standard"));
        m.EnableKeyword("_EMISSION");
        // Copying a material carries its enabled keywords along.
        var copy = new Material(m);
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Shader.PropertyToID("_Tint"), Shader.PropertyToID("_Tint"));
        // One name maps to one id, so a value set by id can be read back by name.
        m.SetColor(Shader.PropertyToID("_Tint"), Color.green);
        Assert.Equal(Color.green, m.GetColor("_Tint"));
    }

    [Fact]
    public void Png_and_jpeg_bytes_load_bottom_row_first_and_bad_bytes_leave_the_texture_alone()
    {
        var tex = new Texture2D(1, 1);
        Assert.True(tex.LoadImage(Convert.FromBase64String(Png2x2)));
        Assert.Equal((2, 2), (tex.width, tex.height));
        // Row 0 is the bottom row, while PNG stores the top row first, so blue is at (0, 0) and
        // red at (0, 1).
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), tex.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(0, 1));
        Assert.False(tex.LoadImage([1, 2, 3, 4]));
        Assert.Equal((2, 2), (tex.width, tex.height));

        string root = Path.Combine(Path.GetTempPath(), "tarvel-tex-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Title"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Title", "Raroraz.png"), Convert.FromBase64String(Png2x2));
            // The path has no extension. The loader finds the .png under the given root and names
            // the texture after the last path segment.
            var loaded = TextureFiles.LoadResource("Title/Raroraz", [root]);
            Assert.NotNull(loaded);
            Assert.Equal("Raroraz", loaded!.name);
            Assert.Null(TextureFiles.LoadResource("Title/Missing", [root]));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Texture_pixels_sample_release_and_report_their_memory()
    {
        var t = new Texture2D(2, 1, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        t.SetPixel(0, 0, new Color32(0, 0, 0, 10));
        t.SetPixel(1, 0, new Color32(255, 255, 255, 10));
        // RGB24 has no alpha channel, so the 10 written above reads back as 255.
        Assert.Equal(255, t.GetPixel(0, 0).a);
        // With two texels the centres are at u 0.25 and 0.75, so u 0.5 is an even mix of black and
        // white. At u 0, half a texel before the first centre, Clamp gives plain black, while
        // Repeat mixes in the white texel from the other side and gives 0.5.
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).r, 3);
        Assert.Equal(0f, t.GetPixelBilinear(0f, 0.5f).r, 3);
        t.wrapMode = TextureWrapMode.Repeat;
        Assert.Equal(0.5f, t.GetPixelBilinear(0f, 0.5f).r, 3);
        // A write outside the 2x1 texture must not throw.
        t.SetPixel(5, 5, Color.red);

        var big = new Texture2D(256, 128, TextureFormat.RGBA32, true);
        // Halving 256 down to 1 gives 9 levels. Level 0 alone takes 256 * 128 * 4 = 131072 bytes,
        // so a larger size shows that the smaller levels are counted.
        Assert.Equal(9, big.mipmapCount);
        Assert.Equal(Texture2D.ChainBytes(256, 128, TextureFormat.RGBA32, 9), big.memorySize);
        Assert.True(big.memorySize > 256 * 128 * 4);
        // The second argument gives up the readable copy, after which GetPixels32 throws.
        big.Apply(false, true);
        Assert.False(big.isReadable);
        Assert.Throws<InvalidOperationException>(() => big.GetPixels32());
        Assert.True(Texture2D.whiteTexture.IsAlive());
    }

    [Fact]
    public void Render_queue_follows_the_shader_until_set_and_render_textures_show_on_materials()
    {
        var m = new Material(Shader.Find("Unlit/Transparent"));
        Assert.Equal(3000, m.renderQueue);
        m.renderQueue = 2100;
        Assert.Equal(2100, m.renderQueue);
        // Setting -1 removes the override, and the queue comes from the shader again.
        m.renderQueue = -1;
        Assert.Equal(3000, m.renderQueue);
        var rt = new RenderTexture(16, 16);
        m.mainTexture = rt;
        Assert.Same(rt, DrawOne(m).State.MainTexture);
        m.mainTextureScale = new Vector2(2, 3);
        m.mainTextureOffset = new Vector2(0.5f, 0f);
        // MainSt holds the scale in its first two components and the offset in the last two.
        Assert.Equal(new Vector4(2, 3, 0.5f, 0), DrawOne(m).State.MainSt);
    }

    [Fact]
    public void Shaders_textures_and_sprites_load_as_resources_and_absent_ones_are_none()
    {
        string root = Path.Combine(Path.GetTempPath(), "tarvel-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Raroraz"));
        Directory.CreateDirectory(Path.Combine(root, "Title"));
        try
        {
            // A .shader file is plain text holding a shader name, so the path Raroraz/Paint leads
            // to the shader Raroraz/Festival.
            File.WriteAllText(Path.Combine(root, "Raroraz", "Paint.shader"), "Raroraz/Festival\n");
            File.WriteAllBytes(Path.Combine(root, "Title", "Raroraz.png"), Convert.FromBase64String(Png2x2));
            Assets.AddRoot(root);
            Assert.Same(Shader.Find("Raroraz/Festival"), Assets.Load<Shader>("Raroraz/Paint"));
            // No file is written for this path, so the path itself serves as the shader name.
            // Unlike Shader.Find, Load gives null for an unknown name, and also when the requested
            // type does not match.
            Assert.Same(Shader.Find("Raroraz/Halo"), Assets.Load<Shader>("Raroraz/Halo"));
            Assert.Same(Shader.Find("VidOvuz/HudIcon"), Assets.Load<Shader>("VidOvuz/HudIcon"));
            Assert.Null(Assets.Load<Shader>("Raroraz/Nothing"));
            Assert.Null(Assets.Load<Material>("Raroraz/Halo"));
            var tex = Assets.Load<Texture2D>("Title/Raroraz");
            Assert.NotNull(tex);
            Assert.Equal(new Color32(0, 0, 255, 255), tex!.GetPixel(0, 0));
            // The same PNG also loads as a sprite, whose rect covers the whole 2x2 image.
            var sprite = Assets.Load<Sprite>("Title/Raroraz");
            Assert.Equal(new Rect(0, 0, 2, 2), sprite!.rect);
            Assert.Null(Assets.Load<Texture2D>("Title/Nothing"));
        }
        finally { Directory.Delete(root, true); }
    }
}
