/*
 * Replays recorded UI commands through raylib's vertex batch with one shader. Draw handles the
 * screen canvases and the GUI after the 3D frame, and DrawWorld handles world canvases inside a
 * camera pass; both go through Prepare, ResetUniforms and Execute, and put the render state back
 * in a finally block. Execute flushes between commands, because uniforms and scissor act on
 * whatever is still queued. Resolve keeps one GL copy per engine texture, refreshed by version
 * number, and Close must run while the GL context is alive.
 */
using System.Numerics;
using Raylib_cs;
using Tarvel.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// Executes the canvases' 2D draw lists on top of the 3D frame: screen canvases in sorting order, then the
/// immediate-mode GUI. Vertices come in screen pixels with a bottom-left origin and are turned into the
/// window's top-left pixels here, once. Textures (the glyph atlas among them) are uploaded on first use and
/// again when their pixels change; scissor rectangles clip, and shape masks are an alpha test against the
/// mask texture at each vertex's mask coordinates (carried in the normal attribute as (u, v, 1)).
/// </summary>
internal static unsafe class RaylibUi
{
    /// <summary>
    /// The division undoes the normalising. Mask point (0.25, 0.5) is sent as (0.25, 0.5, 1),
    /// arrives as about (0.218, 0.436, 0.873), and dividing by z gives (0.25, 0.5) again. The lower
    /// bound on z avoids dividing by zero.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragMask;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // The batch normalises normals: the mask coordinates travel as (u, v, 1) and come back divided by z.
            fragMask = vertexNormal.xy / max(vertexNormal.z, 1e-6);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With alphaOnly the texture supplies coverage only and the vertex supplies the colour;
    /// otherwise the two are multiplied. Mask coordinates outside 0 to 1 are cut, and the rest map
    /// into the maskUv part of the mask texture: with maskUv (0.5, 0, 0.5, 1), point (0.5, 0.5)
    /// samples (0.75, 0.5). Fully transparent pixels are discarded.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragMask;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform int maskOn;
        uniform vec4 maskUv;
        uniform float maskThreshold;
        uniform int alphaOnly;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 c = alphaOnly == 1 ? vec4(fragColor.rgb, fragColor.a * t.a) : t * fragColor;
            c *= colDiffuse;
            if (maskOn == 1)
            {
                if (fragMask.x < 0.0 || fragMask.y < 0.0 || fragMask.x > 1.0 || fragMask.y > 1.0) discard;
                float a = texture(texture1, maskUv.xy + fragMask * maskUv.zw).a;
                if (a < maskThreshold) discard;
            }
            if (c.a <= 0.0) discard;
            finalColor = c;
        }
        """;

    sealed class Uploaded
    {
        public RlTexture texture;
        /// <summary>
        /// Below zero means nothing has been uploaded yet, so the texture field holds no GL
        /// texture.
        /// </summary>
        public int version = -1;
    }

    /// <summary>
    /// Keyed by object identity, so a destroyed texture still finds its entry and can be released.
    /// </summary>
    static readonly Dictionary<Texture2D, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Destroyed textures seen while drawing; ReleaseDead unloads them at the end of Draw.
    /// </summary>
    static readonly List<Texture2D> dead = new();
    static RlShader shader;
    /// <summary>
    /// A shader failure is remembered: the error is logged once and later calls skip the UI without
    /// compiling again.
    /// </summary>
    static bool ready, failed;
    static int locMaskOn, locMaskUv, locThreshold, locAlphaOnly, locMaskTex, locColor;
    static RlTexture white;
    static Color32[] rowBuffer = [];

    // Current state, to set uniforms only when they change.
    static int curMask = -1, curAlphaOnly = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison with these caches fails and the
    /// uniform is sent.
    /// </summary>
    static Vector4 curMaskUv = new(float.NaN), curColor = new(float.NaN);
    static float curThreshold = float.NaN;

    /// <summary>Called once per frame after the 3D cameras are drawn (outside any 3D mode).</summary>
    public static void Draw()
    {
        if (!Prepare()) return;
        // The batch draws with the state in force when it is flushed, so earlier vertices must go
        // out before depth and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(shader);
        ResetUniforms();
        try
        {
            // Lists are drawn in the order given, without sorting here. Depth testing is off, so
            // later lists cover earlier ones and the GUI ends on top.
            foreach (var list in CanvasDrawLists.Screen) Execute(list, world: false);
            Execute(CanvasDrawLists.Gui, world: false);
        }
        finally
        {
            // Flushes while the UI shader and state are still active, then restores them. Textures
            // are released only after that, when no queued vertices can refer to them.
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
            RL.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            ReleaseDead();
        }
    }

    /// <summary>
    /// Draws the world-space canvases. Call inside the 3D pass of a camera (its view and projection set), after
    /// the opaque objects: they test depth but do not write it, and draw both faces.
    /// </summary>
    public static void DrawWorld()
    {
        // The count is tested first, so a scene without world canvases does not cause the shader
        // to be built here.
        if (CanvasDrawLists.World.Count == 0 || !Prepare()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Only depth writing is turned off; the test stays as the camera pass set it, so nearer
        // opaque objects still hide the canvas.
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(shader);
        ResetUniforms();
        try
        {
            foreach (var list in CanvasDrawLists.World) Execute(list, world: true);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Frees the GL textures (window closing).</summary>
    public static void Close()
    {
        if (!ready) return;
        foreach (var u in textures.Values) RL.UnloadTexture(u.texture);
        textures.Clear();
        RL.UnloadTexture(white);
        RL.UnloadShader(shader);
        ready = false;
    }

    /// <summary>
    /// Builds the shader and the white texture on first use and returns whether drawing is
    /// possible. It needs the GL context, so it cannot run before the window opens. After Close it
    /// builds them again.
    /// </summary>
    static bool Prepare()
    {
        if (ready) return true;
        if (failed) return false;
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!RL.IsShaderValid(shader))
        {
            failed = true;
            Log.Error("UI shader failed to compile; the UI is not drawn");
            return false;
        }
        locMaskOn = RL.GetShaderLocation(shader, "maskOn");
        locMaskUv = RL.GetShaderLocation(shader, "maskUv");
        locThreshold = RL.GetShaderLocation(shader, "maskThreshold");
        locAlphaOnly = RL.GetShaderLocation(shader, "alphaOnly");
        locMaskTex = RL.GetShaderLocation(shader, "texture1");
        locColor = RL.GetShaderLocation(shader, "colDiffuse");
        var px = new Color32(255, 255, 255, 255);
        // Sampling this pixel gives 1 in each channel, so untextured commands show their plain
        // vertex colours.
        uint id = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        white = new RlTexture { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        ready = true;
        return true;
    }

    static void ResetUniforms()
    {
        // Puts the caches at values no real setting equals, so that the calls below reach the
        // shader whatever the previous pass left in it.
        curMask = curAlphaOnly = -1;
        curMaskUv = curColor = new Vector4(float.NaN);
        curThreshold = float.NaN;
        SetMask(false, default);
        SetAlphaOnly(false);
        SetColor(Vector4.One);
    }

    static void Execute(UIDrawList list, bool world)
    {
        if (list.commandCount == 0) return;
        var verts = list.Vertices;
        var indices = list.Indices;
        // Factors from screen to window pixels; a screen size of 0 counts as 1 to avoid dividing
        // by zero.
        float sx = RL.GetScreenWidth() / (float)Math.Max(1, Screen.width);
        float sy = RL.GetScreenHeight() / (float)Math.Max(1, Screen.height);
        int screenH = Screen.height;
        foreach (ref readonly var cmd in list.Commands)
        {
            // Sends the previous command's vertices before its scissor, mask and alpha mode are
            // replaced; otherwise they would be drawn with this command's settings.
            Rlgl.DrawRenderBatchActive();
            if (!world && cmd.clip)
            {
                var r = cmd.clipRect;
                // Edges round outward so partly covered pixels stay visible, and y flips to a top
                // origin. At scale 1 on a 600 pixel high screen, x 10.4 to 50.2 and y 100 to 200
                // give x 10, top 400, width 41, height 100. An inverted rectangle gets size 0 and
                // hides everything.
                int x0 = (int)MathF.Floor(r.xMin * sx), x1 = (int)MathF.Ceiling(r.xMax * sx);
                int top = (int)MathF.Floor((screenH - r.yMax) * sy), bottom = (int)MathF.Ceiling((screenH - r.yMin) * sy);
                RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
            }
            else RL.EndScissorMode();
            SetMask(cmd.masked, cmd.mask);
            SetAlphaOnly(cmd.alphaOnly);
            var mc = cmd.material is { } m ? m.color : Color.white;
            SetColor(new Vector4(mc.r, mc.g, mc.b, mc.a));
            var tex = Resolve(cmd.texture);
            // A new primitive mode resets the batch's texture: begin first, then set the texture.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(tex.Id);
            int end = cmd.indexStart + cmd.indexCount;
            // Only whole triangles are drawn: 7 indices give two triangles and the last index is
            // ignored.
            for (int i = cmd.indexStart; i + 2 < end; i += 3)
            {
                // Flushing a full batch keeps the mode and texture.
                Rlgl.CheckRenderBatchLimit(3);
                // Colour, texture coordinate and normal are current state that the vertex call
                // captures, so the position must come last.
                for (int k = 0; k < 3; k++)
                {
                    ref readonly var v = ref verts[indices[i + k]];
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                    Rlgl.Normal3f(v.uv1.X, v.uv1.Y, 1f);
                    // World positions go through the camera's matrices unchanged. Screen positions
                    // are scaled and flipped: at scale 1 and height 600, y = 150 becomes 450.
                    if (world) Rlgl.Vertex3f(v.position.X, v.position.Y, v.position.Z);
                    else Rlgl.Vertex2f(v.position.X * sx, (screenH - v.position.Y) * sy);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
    }

    static void SetMask(bool on, in UIMask mask)
    {
        int v = on ? 1 : 0;
        if (v != curMask)
        {
            curMask = v;
            RL.SetShaderValue(shader, locMaskOn, v, ShaderUniformDataType.Int);
        }
        // The other mask uniforms keep their old values, which the shader ignores while maskOn is
        // 0, and the caches still match them.
        if (!on) return;
        // Extra texture units are released at every batch flush: bind the mask each time.
        RL.SetShaderValueTexture(shader, locMaskTex, Resolve(mask.texture));
        // Without a texture the mask samples white over its full area with threshold 0, so only
        // the 0 to 1 bounds test cuts pixels.
        var uv = mask.texture is null ? new Vector4(0, 0, 1, 1) : new Vector4(mask.uvRect.x, mask.uvRect.y, mask.uvRect.width, mask.uvRect.height);
        if (uv != curMaskUv)
        {
            curMaskUv = uv;
            RL.SetShaderValue(shader, locMaskUv, uv, ShaderUniformDataType.Vec4);
        }
        // A mask without a texture passes everywhere inside its rectangle.
        float threshold = mask.texture is null ? 0f : mask.threshold;
        if (threshold != curThreshold)
        {
            curThreshold = threshold;
            RL.SetShaderValue(shader, locThreshold, threshold, ShaderUniformDataType.Float);
        }
    }

    static void SetAlphaOnly(bool on)
    {
        int v = on ? 1 : 0;
        if (v == curAlphaOnly) return;
        curAlphaOnly = v;
        RL.SetShaderValue(shader, locAlphaOnly, v, ShaderUniformDataType.Int);
    }

    static void SetColor(Vector4 c)
    {
        if (c == curColor) return;
        curColor = c;
        RL.SetShaderValue(shader, locColor, c, ShaderUniformDataType.Vec4);
    }

    /// <summary>The GL texture of an engine texture, uploaded or refreshed as needed; white for none.</summary>
    static RlTexture Resolve(Texture2D? tex)
    {
        if (tex is null) return white;
        if (tex.IsDestroyed)
        {
            if (textures.ContainsKey(tex)) dead.Add(tex);
            return white;
        }
        if (!textures.TryGetValue(tex, out var u))
        {
            // Pixels that cannot be read cannot be uploaded, so white stands in and no entry is
            // made; a later call tries again.
            if (!tex.isReadable) return white;
            u = new Uploaded();
            textures[tex] = u;
        }
        if (u.version == tex.Version) return u.texture;
        // The pixels changed but can no longer be read: the last uploaded copy stays in use, or
        // white if there was none.
        if (!tex.isReadable) return u.version < 0 ? white : u.texture;
        var pixels = tex.GetPixels32();
        // Only an atlas already on the GPU can take a partial update; the first upload must send
        // all of it.
        bool atlas = tex == GlyphAtlas.texture && u.version >= 0;
        fixed (Color32* p = pixels)
        {
            if (u.version < 0)
            {
                // Rows go up bottom row first, so texture coordinate v is the engine's v.
                uint id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                u.texture = new RlTexture { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RL.SetTextureFilter(u.texture, TextureFilter.Bilinear);
                RL.SetTextureWrap(u.texture, TextureWrap.Clamp);
            }
            else if (atlas && GlyphAtlas.dirty.width > 0)
            {
                UploadRegion(u.texture, pixels, tex.width, GlyphAtlas.dirty);
            }
            else Rlgl.UpdateTexture(u.texture.Id, 0, 0, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        // Either kind of upload brings the GL copy up to date, so the collected dirty area starts
        // over empty.
        if (tex == GlyphAtlas.texture) GlyphAtlas.dirty = default;
        u.version = tex.Version;
        return u.texture;
    }

    /// <summary>
    /// Copies the changed rectangle into tightly packed rows, as the upload expects, because in the
    /// source its rows lie a full texture width apart. For width 512 and a rectangle at (8, 2) of
    /// size 3x2, the rows start at 1032 and 1544 and land at 0 and 3.
    /// </summary>
    static void UploadRegion(RlTexture target, Color32[] pixels, int width, RectInt r)
    {
        int n = r.width * r.height;
        // Grows to at least double and is kept between calls, so frequent small glyph updates
        // seldom allocate.
        if (rowBuffer.Length < n) rowBuffer = new Color32[Math.Max(n, rowBuffer.Length * 2)];
        for (int row = 0; row < r.height; row++)
            Array.Copy(pixels, (r.y + row) * width + r.x, rowBuffer, row * r.width, r.width);
        fixed (Color32* p = rowBuffer)
            Rlgl.UpdateTexture(target.Id, r.x, r.y, r.width, r.height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    static void ReleaseDead()
    {
        // A texture queued twice is unloaded once, because the second Remove finds nothing; the
        // version test skips entries that never got a GL texture.
        foreach (var t in dead)
            if (textures.Remove(t, out var u) && u.version >= 0) RL.UnloadTexture(u.texture);
        dead.Clear();
    }
}
