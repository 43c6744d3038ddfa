/*
 * Draws with its own GL calls inside a window that raylib's rlgl also draws to, so each pass first
 * flushes rlgl's batch and ends by restoring the state rlgl expects. Init has to succeed before
 * anything is drawn. RenderShadows fills the depth map and keeps its matrix, bias and strength for
 * the Render calls that follow. Both passes copy a list's items into one shared instance buffer
 * with FillInstances, and DrawMesh points the mesh's attributes at each batch's part of it.
 * DrawBatch adds the material state, and SetFrameUniforms runs once per program and camera.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// Executes the engine's render lists with our own GLSL programs: one instanced call per batch, through the
/// left-handed to GL conversion (z mirrored in the view matrix, clockwise front faces).
/// </summary>
internal sealed unsafe class RaylibDevice : IRenderDevice
{
    /// <summary>
    /// Matrix 16, colour 4, emission 3, lit 1: 24 floats or 96 bytes. FillInstances writes this
    /// layout and DrawMesh describes it to GL, so the two must change together.
    /// </summary>
    const int InstanceFloats = 24;
    const int InstanceBytes = InstanceFloats * 4;

    // Programs by kind, without and with shadow sampling; compiled on first use.
    readonly GpuProgram?[] programs = new GpuProgram?[16];
    /// <summary>
    /// Marks a slot once its compile was attempted, so a program that failed is not compiled again
    /// on each draw.
    /// </summary>
    readonly bool[] tried = new bool[16];
    GpuProgram? depthProgram;
    uint shadowFbo, shadowTex;
    int shadowSize;
    /// <summary>
    /// True only after RenderShadows got through to its end; while false, batches are drawn without
    /// shadows.
    /// </summary>
    bool shadowReady;
    Matrix4x4 shadowMatrix;
    float shadowBias, shadowStrength;
    uint instanceVbo;
    int instanceCapacity;
    float[] instanceData = new float[InstanceFloats * 1024];
    /// <summary>
    /// Raised for each camera that has instances; a program whose frameStamp differs still holds
    /// another camera's uniforms.
    /// </summary>
    int cameraStamp;
    readonly List<Light> points = new();
    /// <summary>
    /// Eight lights of four floats each, the same 8 that SetFrameUniforms caps at and uploads.
    /// </summary>
    readonly float[] pointPos = new float[32], pointColor = new float[32], spotDir = new float[32];
    readonly float[] paramBuf = new float[16];
    byte[] readBuffer = [];

    /// <summary>Draw calls and instances since the counters were last cleared.</summary>
    public int DrawCalls, Instances;

    /// <summary>
    /// Loads the GL entry points first, since the other steps call through them. It fails only
    /// without those or without the plain Lit program; a missing depth program just turns shadows
    /// off.
    /// </summary>
    public bool Init()
    {
        if (!Gl.Load())
        {
            Log.Error("Renderer: OpenGL entry points are missing");
            return false;
        }
        // Every other kind falls back to this program, so drawing cannot go on without it.
        if (Program(ShaderProgram.Lit, false) is null) return false;
        // The common programs now, so the first frames that use them do not stall on a compile.
        foreach (var k in new[] { ShaderProgram.Unlit, ShaderProgram.Fx })
            Program(k, false);
        Program(ShaderProgram.Lit, true);
        depthProgram = GpuProgram.Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "shadow depth");
        uint vbo;
        Gl.GenBuffers(1, &vbo);
        instanceVbo = vbo;
        return true;
    }

    /// <summary>Tells the engine what the device offers.</summary>
    public void Describe()
    {
        int max = 0;
        Gl.GetIntegerv(0x0D33, &max);
        // If the query writes nothing, max stays 0 and the engine keeps the limit it had.
        if (max > 0) SystemInfo.maxTextureSize = max;
        SystemInfo.graphicsDeviceName = "OpenGL " + Rlgl.GetVersion();
    }

    /// <summary>
    /// Finds or compiles the program for a kind, and returns plain Lit when that one failed. After
    /// a successful Init the result is therefore not null.
    /// </summary>
    GpuProgram? Program(ShaderProgram kind, bool shadows)
    {
        // Slots 0 to 7 are without shadows and 8 to 15 with them: kind 2 with shadows is slot 10.
        // A kind of 8 or more would run into the shadow half.
        int i = (int)kind + (shadows ? 8 : 0);
        if (!tried[i])
        {
            tried[i] = true;
            string def = ShaderSources.Define(kind);
            string vs = ShaderSources.With(ShaderSources.Vertex, def), fs = ShaderSources.With(ShaderSources.Fragment, def);
            if (shadows) { vs = ShaderSources.With(vs, "SHADOWS"); fs = ShaderSources.With(fs, "SHADOWS"); }
            programs[i] = GpuProgram.Load(vs, fs, shadows ? def + " with shadows" : def);
        }
        // The fallback ends at slot 0, so ShaderProgram.Lit must keep the value 0; otherwise a
        // failed Lit would call itself without end.
        return programs[i] ?? (i == 0 ? null : Program(ShaderProgram.Lit, false));
    }

    /// <summary>
    /// Renders the casters' depth into the shadow map. Call it before the Render calls that should
    /// use the map.
    /// </summary>
    public void RenderShadows(ShadowSetup shadow)
    {
        // Cleared first, so each early return below leaves shadows off and no old map in use.
        shadowReady = false;
        if (depthProgram is null || shadow.MapSize <= 0) return;
        // Lines and sprites still queued in rlgl would otherwise be drawn later, under the state
        // set below.
        Rlgl.DrawRenderBatchActive();
        if (shadowFbo == 0 || shadowSize != shadow.MapSize) CreateShadowMap(shadow.MapSize);
        // The map could not be made; shadowFbo stays 0, so the next call tries again.
        if (shadowFbo == 0) return;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, shadowFbo);
        Gl.Viewport(0, 0, shadowSize, shadowSize);
        // GL clears depth only while depth writing is on.
        Gl.DepthMask(1);
        Gl.ClearDepth(1.0);
        // Cleared even without casters, so that an empty list gives a map where nothing blocks the
        // light.
        Gl.Clear(Gl.DEPTH_BUFFER_BIT);
        var list = shadow.Casters;
        if (list.instanceCount > 0)
        {
            FillInstances(list);
            Gl.Enable(Gl.DEPTH_TEST);
            Gl.DepthFunc(Gl.LEQUAL);
            // Both sides of a triangle cast, so open or single-sided meshes leave no holes in
            // their shadows.
            Gl.Disable(Gl.CULL_FACE);
            Gl.Disable(Gl.BLEND);
            Gl.UseProgram(depthProgram.Id);
            // System.Numerics stores rows for row vectors. GL reads the same memory as columns for
            // column vectors, so no transpose is asked for.
            var vp = list.viewMatrix * list.projectionMatrix;
            Gl.UniformMatrix4fv(depthProgram.ViewProj, 1, 0, (float*)&vp);
            foreach (ref readonly var b in list.batches) DrawMesh(b);
        }
        // Copied because Render runs later and has no access to the setup.
        shadowMatrix = shadow.ViewProjection;
        shadowBias = shadow.Bias;
        shadowStrength = shadow.Strength;
        shadowReady = true;
        Restore(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), shadowFbo);
    }

    /// <summary>
    /// Replaces the shadow map with one of the given size. On failure both names stay 0, which
    /// RenderShadows takes as having no map.
    /// </summary>
    void CreateShadowMap(int size)
    {
        if (shadowFbo != 0)
        {
            uint f = shadowFbo, t = shadowTex;
            Gl.DeleteFramebuffers(1, &f);
            Gl.DeleteTextures(1, &t);
            shadowFbo = shadowTex = 0;
        }
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.TEXTURE_2D, tex);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.DEPTH_COMPONENT24, size, size, 0, Gl.DEPTH_COMPONENT, Gl.UNSIGNED_INT, null);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, Gl.NEAREST);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, Gl.NEAREST);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.CLAMP_TO_EDGE);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.TEXTURE_2D, tex, 0);
        // There is no colour attachment, and a framebuffer can count as incomplete while a colour
        // buffer is selected for drawing or reading.
        Gl.DrawBuffer(0);
        Gl.ReadBuffer(0);
        bool ok = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) == Gl.FRAMEBUFFER_COMPLETE;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        if (!ok)
        {
            Log.Error("Renderer: the shadow map could not be made; shadows are off");
            Gl.DeleteFramebuffers(1, &fbo);
            Gl.DeleteTextures(1, &tex);
            return;
        }
        shadowFbo = fbo;
        shadowTex = tex;
        shadowSize = size;
    }

    /// <summary>
    /// Draws one camera: picks the target, clears the camera's rectangle, draws the batches in list
    /// order, then the debug lines.
    /// </summary>
    public void Render(RenderList list)
    {
        // What rlgl has queued so far belongs under this camera's output, so it is drawn first.
        Rlgl.DrawRenderBatchActive();
        int fbW, fbH;
        uint fbo = 0;
        float sx = 1f, sy = 1f;
        if (list.target is { } rt)
        {
            fbo = GpuTexture.Target(rt).Fbo;
            fbW = rt.width;
            fbH = rt.height;
        }
        else
        {
            fbW = Rlgl.GetFramebufferWidth();
            fbH = Rlgl.GetFramebufferHeight();
            // The rectangle is in Screen units, while GL wants framebuffer pixels. With
            // Screen.width 1280 and a 2560-pixel framebuffer sx is 2, and x 100 becomes 200. Max
            // avoids dividing by zero.
            sx = fbW / (float)Math.Max(1, Screen.width);
            sy = fbH / (float)Math.Max(1, Screen.height);
        }
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        var r = list.pixelRect;
        int x = (int)MathF.Round(r.x * sx), y = (int)MathF.Round(r.y * sy);
        int w = (int)MathF.Round(r.width * sx), h = (int)MathF.Round(r.height * sy);
        // Nothing is visible, but the target is already bound, so the state still has to be
        // restored.
        if (w <= 0 || h <= 0) { Restore(fbW, fbH, fbo); return; }
        Gl.Viewport(x, y, w, h);
        Clear(list, x, y, w, h);

        if (list.instanceCount > 0)
        {
            // Must come before the batches, which compare it to decide whether their program needs
            // this camera's uniforms.
            cameraStamp++;
            FillInstances(list);
            Gl.Enable(Gl.DEPTH_TEST);
            Gl.DepthFunc(Gl.LEQUAL);
            // Unlike rlgl, this engine winds front faces clockwise; Restore sets the other order
            // again.
            Gl.FrontFace(Gl.CW);
            Gl.CullFace(Gl.BACK);
            var items = list.items;
            foreach (ref readonly var b in list.batches) DrawBatch(list, b, items);
        }
        // Debug lines go to the window only, and not for cameras that clear just depth.
        if (DebugDraw.drawLines && DebugDraw.Lines.Count > 0 && list.target is null && list.clearFlags != CameraClearFlags.Depth)
            DrawDebugLines(list);
        Restore(fbW, fbH, fbo);
    }

    /// <summary>The recorded debug lines through rlgl's line batch, with this camera's matrices.</summary>
    static void DrawDebugLines(RenderList list)
    {
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // rlgl multiplies column vectors; System.Numerics matrices are for row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(mirror * list.projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(list.viewMatrix * mirror));
        // Render turns the depth test on only when there are instances, so it is set here as well.
        Gl.Enable(Gl.DEPTH_TEST);
        Rlgl.Begin(DrawMode.Lines);
        foreach (var l in DebugDraw.Lines)
        {
            Color32 c = l.Color;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
            Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
        }
        Rlgl.End();
        // rlgl applies its matrices when it flushes, so the lines must be drawn before the saved
        // ones return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Clears what the camera's flags ask for, only inside its rectangle; flags outside the switch
    /// clear nothing.
    /// </summary>
    void Clear(RenderList list, int x, int y, int w, int h)
    {
        uint mask = 0;
        switch (list.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var c = list.backgroundColor;
                // The sky is a flat colour: the material's _Tint when it has one, else its main
                // colour.
                if (list.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox is { } sky && sky.IsAlive())
                    c = sky.HasProperty("_Tint") ? sky.GetColor("_Tint") : sky.color;
                // The window is made opaque, while a render texture keeps the alpha asked for.
                Gl.ClearColor(c.r, c.g, c.b, list.target is null ? 1f : c.a);
                mask = Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT;
                break;
            case CameraClearFlags.Depth:
                mask = Gl.DEPTH_BUFFER_BIT;
                break;
        }
        if (mask == 0) return;
        // GL's clear ignores the viewport, so the scissor confines it to this camera's rectangle.
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(x, y, w, h);
        Gl.DepthMask(1);
        Gl.ClearDepth(1.0);
        Gl.Clear(mask);
        Gl.Disable(Gl.SCISSOR_TEST);
    }

    /// <summary>
    /// Packs the list's items in order, so that a batch can name its instances by start and count.
    /// Each call replaces the buffer's contents, so a list must be drawn before the next is filled.
    /// </summary>
    void FillInstances(RenderList list)
    {
        var items = list.items;
        int need = items.Length * InstanceFloats;
        if (instanceData.Length < need) instanceData = new float[Math.Max(need, instanceData.Length * 2)];
        fixed (float* f = instanceData)
        {
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                float* o = f + i * InstanceFloats;
                // Copied raw as 64 bytes, four rows of four floats; DrawMesh feeds each row to one
                // of the attributes 8 to 11.
                var m = it.matrix;
                *(Matrix4x4*)o = m;
                var c = it.color;
                o[16] = c.r; o[17] = c.g; o[18] = c.b; o[19] = c.a;
                var e = it.emission;
                o[20] = e.r; o[21] = e.g; o[22] = e.b; o[23] = it.Lit;
            }
            Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
            // Doubling keeps growth rare: with room for 1000, a list of 1200 gets room for 2000.
            // Storage is renewed even when it is large enough, so the driver need not wait for
            // draws that still read the old data.
            if (items.Length > instanceCapacity)
            {
                instanceCapacity = Math.Max(items.Length, instanceCapacity * 2);
                Gl.BufferData(Gl.ARRAY_BUFFER, (nint)instanceCapacity * InstanceBytes, null, Gl.STREAM_DRAW);
            }
            else Gl.BufferData(Gl.ARRAY_BUFFER, (nint)instanceCapacity * InstanceBytes, null, Gl.STREAM_DRAW);
            Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, (nint)items.Length * InstanceBytes, f);
        }
    }

    /// <summary>
    /// Sets program, blending, depth, culling, textures and material uniforms for one batch, then
    /// leaves the call to DrawMesh.
    /// </summary>
    void DrawBatch(RenderList list, in RenderBatch b, ReadOnlySpan<RenderItem> items)
    {
        var mesh = b.mesh;
        if (!mesh.IsAlive()) return;
        var g = mesh.deviceData as GpuMesh;
        if (g is null) mesh.deviceData = g = new GpuMesh();
        g.Sync(mesh);
        // Checked before any state is set, so an empty batch costs nothing more. DrawMesh checks
        // again because the shadow pass calls it directly; its second Sync returns at once.
        if ((uint)b.subMesh >= (uint)g.SubCount.Length || g.SubCount[b.subMesh] == 0) return;

        var s = b.State;
        bool shadows = list.ReceivesShadows && shadowReady;
        var p = Program(s.Program, shadows)!;
        // Uniform calls write to the program in use, so this must precede them all.
        Gl.UseProgram(p.Id);
        if (p.frameStamp != cameraStamp) SetFrameUniforms(p, list, shadows);
        if (shadows)
        {
            var first = items[b.start];
            // The first item decides for the whole batch, so items that receive shadows and items
            // that do not must not share one. The third value is the size of a texel: 1/1024 for a
            // 1024 map.
            Gl.Uniform4f(p.ShadowParams, first.receiveShadows ? 1f : 0f, shadowBias, 1f / shadowSize, shadowStrength);
        }

        switch (s.Blend)
        {
            case BlendKind.Opaque:
                Gl.Disable(Gl.BLEND);
                break;
            case BlendKind.Additive:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFunc(Gl.ONE, Gl.ONE);
                break;
            case BlendKind.Premultiplied:
                Gl.Enable(Gl.BLEND);
                // The colour already contains its alpha and is added as it is; alpha 0.25 keeps
                // 75% of the background.
                Gl.BlendFunc(Gl.ONE, Gl.ONE_MINUS_SRC_ALPHA);
                break;
            default:
                Gl.Enable(Gl.BLEND);
                Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
                break;
        }
        Gl.DepthMask(s.ZWrite ? (byte)1 : (byte)0);
        if (s.CullBack) Gl.Enable(Gl.CULL_FACE);
        else Gl.Disable(Gl.CULL_FACE);

        uint main = s.MainTexture is { } mt ? GpuTexture.Get(mt) : 0;
        // Set before white takes the place of a missing texture, so the shader can tell the two
        // apart.
        Gl.Uniform1f(p.Textured, main != 0 ? 1f : 0f);
        if (main == 0) main = GpuTexture.Get(Texture2D.whiteTexture);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, main);
        Gl.Uniform1i(p.MainTex, 0);
        uint second = s.SecondTexture is { } st ? GpuTexture.Get(st) : 0;
        Gl.ActiveTexture(Gl.TEXTURE0 + 1);
        // A missing second texture is replaced by the main one, so the unit does not keep an
        // earlier batch's texture.
        Gl.BindTexture(Gl.TEXTURE_2D, second != 0 ? second : main);
        Gl.Uniform1i(p.Tex1, 1);
        Gl.ActiveTexture(Gl.TEXTURE0);

        var ms = s.MainSt;
        Gl.Uniform4f(p.MainSt, ms.X, ms.Y, ms.Z, ms.W);
        Gl.Uniform1f(p.VertexColor, s.VertexColor ? 1f : 0f);
        Gl.Uniform1f(p.DepthOffset, s.DepthOffset);
        Gl.Uniform1f(p.Opaque, s.Blend == BlendKind.Opaque ? 1f : 0f);
        Gl.Uniform1f(p.Additive, s.Blend == BlendKind.Additive ? 1f : 0f);
        Gl.Uniform1f(p.TwoSided, s.CullBack ? 0f : 1f);
        // Four vectors back to back, sent as one array of four.
        fixed (float* pb = paramBuf)
        {
            *(Vector4*)pb = s.P0; *(Vector4*)(pb + 4) = s.P1; *(Vector4*)(pb + 8) = s.P2; *(Vector4*)(pb + 12) = s.P3;
            Gl.Uniform4fv(p.Params, 4, pb);
        }

        DrawMesh(b);
    }

    /// <summary>Binds the batch's mesh with its slice of the instance buffer and issues the instanced call.</summary>
    void DrawMesh(in RenderBatch b)
    {
        var mesh = b.mesh;
        if (!mesh.IsAlive()) return;
        var g = mesh.deviceData as GpuMesh;
        if (g is null) mesh.deviceData = g = new GpuMesh();
        g.Sync(mesh);
        if ((uint)b.subMesh >= (uint)g.SubCount.Length || g.SubCount[b.subMesh] == 0) return;
        // Attribute pointers are stored in the bound vertex array and remember the buffer bound at
        // that moment, so both bindings must come first.
        Gl.BindVertexArray(g.Vao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
        // The batch's first instance is reached by moving the pointers. With start 10 the offset
        // is 960: matrix rows at 960, 976, 992 and 1008, colour at 1024, emission at 1040.
        nint offset = (nint)b.start * InstanceBytes;
        for (uint i = 0; i < 4; i++)
            Gl.VertexAttribPointer(8 + i, 4, Gl.FLOAT, 0, InstanceBytes, (void*)(offset + 16 * i));
        Gl.VertexAttribPointer(12, 4, Gl.FLOAT, 0, InstanceBytes, (void*)(offset + 64));
        Gl.VertexAttribPointer(13, 4, Gl.FLOAT, 0, InstanceBytes, (void*)(offset + 80));
        // SubStart counts 32-bit indices and GL wants bytes, so index 6 is byte 24.
        Gl.DrawElementsInstanced(Gl.TRIANGLES, g.SubCount[b.subMesh], Gl.UNSIGNED_INT, (void*)((nint)g.SubStart[b.subMesh] * 4), b.count);
        DrawCalls++;
        Instances += b.count;
    }

    /// <summary>
    /// Sends what is the same for all of a camera's batches: matrices, lights, fog, air, time and
    /// the shadow map. The program must already be in use.
    /// </summary>
    void SetFrameUniforms(GpuProgram p, RenderList list, bool shadows)
    {
        p.frameStamp = cameraStamp;
        // GL's eye space looks down -z: mirror z into it, and let the projection take the mirror back out.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var glView = list.viewMatrix * mirror;
        var glProj = mirror * list.projectionMatrix;
        // The two mirrors cancel, so this equals viewMatrix * projectionMatrix, the form the
        // shadow pass uses directly.
        var vp = glView * glProj;
        Gl.UniformMatrix4fv(p.ViewProj, 1, 0, (float*)&vp);
        var cp = list.cameraPosition;
        Gl.Uniform3f(p.CameraPos, cp.X, cp.Y, cp.Z);

        var sun = Light.Main;
        if (sun is not null)
        {
            var d = sun.transform.forward;
            var c = sun.color * sun.intensity;
            Gl.Uniform3f(p.LightDir, d.X, d.Y, d.Z);
            Gl.Uniform3f(p.LightColor, c.r, c.g, c.b);
        }
        else
        {
            // Without a main light the direction is still a unit vector, and the black colour
            // removes its effect.
            Gl.Uniform3f(p.LightDir, 0f, -1f, 0f);
            Gl.Uniform3f(p.LightColor, 0f, 0f, 0f);
        }
        var a = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Gl.Uniform3f(p.Ambient, a.r, a.g, a.b);

        points.Clear();
        foreach (var l in Light.All)
            if (l.type != LightType.Directional && l.intensity > 0f) points.Add(l);
        // Only 8 lights fit, so the nearest to the camera win. Squared distances give the same
        // order without a square root.
        if (points.Count > 8)
        {
            var camPos = list.cameraPosition;
            points.Sort((l1, l2) => Vector3.DistanceSquared(l1.transform.position, camPos).CompareTo(Vector3.DistanceSquared(l2.transform.position, camPos)));
        }
        int n = Math.Min(8, points.Count);
        for (int i = 0; i < n; i++)
        {
            var l = points[i];
            var pos = l.transform.position;
            var c = l.color * l.intensity;
            // A range of zero or less becomes 0.001, so the shader gets a positive one.
            pointPos[i * 4] = pos.X; pointPos[i * 4 + 1] = pos.Y; pointPos[i * 4 + 2] = pos.Z; pointPos[i * 4 + 3] = MathF.Max(l.range, 1e-3f);
            pointColor[i * 4] = c.r; pointColor[i * 4 + 1] = c.g; pointColor[i * 4 + 2] = c.b; pointColor[i * 4 + 3] = 1f;
            var f = l.transform.forward;
            spotDir[i * 4] = f.X; spotDir[i * 4 + 1] = f.Y; spotDir[i * 4 + 2] = f.Z;
            // spotAngle is the full cone in degrees, so dividing by 360 gives half of it in
            // radians: 90 degrees becomes cos 45, about 0.707. Lights without a cone get -2, a
            // value no cosine can take.
            spotDir[i * 4 + 3] = l.type == LightType.Spot ? MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathF.PI / 360f) : -2f;
        }
        Gl.Uniform1i(p.PointCount, n);
        // All 8 entries are sent; those from n on may be left over from an earlier camera, and
        // PointCount marks where to stop.
        fixed (float* pp = pointPos) Gl.Uniform4fv(p.PointPos, 8, pp);
        fixed (float* pc = pointColor) Gl.Uniform4fv(p.PointColor, 8, pc);
        fixed (float* sd = spotDir) Gl.Uniform4fv(p.SpotDir, 8, sd);

        // 0 means no fog; modes other than linear and exponential become 3.
        int mode = !RenderSettings.fog ? 0 : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Gl.Uniform1i(p.FogMode, mode);
        var fc = RenderSettings.fogColor;
        Gl.Uniform3f(p.FogColor, fc.r, fc.g, fc.b);
        Gl.Uniform3f(p.FogParams, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        var air = Shader.GetGlobalVector("_InkAir");
        var airTint = Shader.GetGlobalVector("_InkAirTint");
        Gl.Uniform4f(p.Air, air.X, air.Y, air.Z, air.W);
        Gl.Uniform4f(p.AirTint, airTint.X, airTint.Y, airTint.Z, airTint.W);
        Gl.Uniform4f(p.Time, Time.time / 20f, Time.time, Time.time * 2f, Time.time * 3f);
        // Uniforms outlive a camera, so old shadow values are wiped here; DrawBatch sets the real
        // ones right after when shadows are on.
        Gl.Uniform4f(p.ShadowParams, 0f, 0f, 0f, 0f);
        if (shadows)
        {
            var sm = shadowMatrix;
            Gl.UniformMatrix4fv(p.ShadowMatrix, 1, 0, (float*)&sm);
            // Unit 2 stays free for the map during the whole camera, since the batches use units 0
            // and 1.
            Gl.ActiveTexture(Gl.TEXTURE0 + 2);
            Gl.BindTexture(Gl.TEXTURE_2D, shadowTex);
            Gl.Uniform1i(p.ShadowMap, 2);
            Gl.ActiveTexture(Gl.TEXTURE0);
        }
    }

    /// <summary>
    /// Puts back the state rlgl counts on: no depth test, alpha blending, counter-clockwise front
    /// faces and the default framebuffer.
    /// </summary>
    static void Restore(int fbW, int fbH, uint fbo)
    {
        Gl.BindVertexArray(0);
        Gl.UseProgram(0);
        // After an off-screen pass the sizes passed in are those of the target, so the window's
        // are fetched anew.
        if (fbo != 0)
        {
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
            fbW = Rlgl.GetFramebufferWidth();
            fbH = Rlgl.GetFramebufferHeight();
        }
        Gl.Viewport(0, 0, fbW, fbH);
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthMask(1);
        Gl.Enable(Gl.BLEND);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.BlendEquation(Gl.FUNC_ADD);
        Gl.Enable(Gl.CULL_FACE);
        Gl.CullFace(Gl.BACK);
        Gl.FrontFace(Gl.CCW);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
    }

    public void Upload(Texture2D texture) => GpuTexture.Upload(texture);

    /// <summary>
    /// Frees the GL objects and drops the link, so a later use starts with a new device object.
    /// </summary>
    public void Release(Texture texture)
    {
        if (texture.deviceData is GpuTexture g) g.Free();
        texture.deviceData = null;
    }

    public void Release(Mesh mesh)
    {
        if (mesh.deviceData is GpuMesh g) g.Free();
        mesh.deviceData = null;
    }

    /// <summary>
    /// Copies a rectangle of a target, or of the window when source is null, into the destination's
    /// pixel array. It does not upload the result. Rows come bottom first, the order Upload sends
    /// them in.
    /// </summary>
    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Texture2D destination, int destX, int destY)
    {
        var px = destination.Pixels;
        if (px is null || width <= 0 || height <= 0) return;
        // Draws still queued in rlgl would otherwise be missing from the pixels read.
        Rlgl.DrawRenderBatchActive();
        uint fbo = source is null ? 0 : GpuTexture.Target(source).Fbo;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        int bytes = width * height * 4;
        if (readBuffer.Length < bytes) readBuffer = new byte[bytes];
        Gl.PixelStorei(Gl.PACK_ALIGNMENT, 1);
        fixed (byte* b = readBuffer) Gl.ReadPixels(x, y, width, height, Gl.RGBA, Gl.UNSIGNED_BYTE, b);
        Gl.PixelStorei(Gl.PACK_ALIGNMENT, 4);
        if (fbo != 0) Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        int tw = destination.width, th = destination.height;
        for (int row = 0; row < height; row++)
        {
            int ty = destY + row;
            // Rows and columns outside the destination are skipped; the cast covers negatives, so
            // with destX -2 the first two columns are dropped.
            if ((uint)ty >= (uint)th) continue;
            for (int col = 0; col < width; col++)
            {
                int tx = destX + col;
                if ((uint)tx >= (uint)tw) continue;
                int o = (row * width + col) * 4;
                // In a 64-wide destination, column 5 of row 2 is element 2 * 64 + 5 = 133.
                px[ty * tw + tx] = new Color32(readBuffer[o], readBuffer[o + 1], readBuffer[o + 2], readBuffer[o + 3]);
            }
        }
    }
}
