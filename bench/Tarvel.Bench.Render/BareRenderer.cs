/*
 * Provides a baseline for the engine's renderer by drawing the same scene with little more than
 * raylib itself. Record runs the scene headless and returns a Capture holding everything visible
 * in the hierarchy, with a second Capture in drawn for what the camera really submitted. Run then
 * opens a window, uploads the meshes of whichever Capture it is given, and times the frames
 * through DrawMeshInstanced or direct rlgl calls. The Capture is the only link between the two, so
 * the headless host is gone before the window opens.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarvel.Engine;
using RColor = Raylib_cs.Color;

namespace Tarvel.Bench.Render;

/// <summary>Draws the bench scene's instances with plain Raylib-cs calls: one instanced call per mesh and colour.</summary>
internal static unsafe class BareRenderer
{
    /// <summary>
    /// The instance matrix places the vertex in the world and mvp covers only view and projection,
    /// so one mvp serves all instances.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is normalised again because the instance scale and interpolation change its
    /// length. lightDir points away from the light, hence the minus sign; faces turned away get
    /// ambient light only.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambient + lightColor * d), colDiffuse.a);
        }
        """;

    /// <summary>The drawable content of the scene: world matrices grouped by mesh and colour, and the camera.</summary>
    internal sealed class Capture
    {
        /// <summary>
        /// Colour is part of the grouping because an instanced call has a single diffuse colour for
        /// all its instances.
        /// </summary>
        internal readonly List<(Tarvel.Engine.Mesh mesh, Tarvel.Engine.Color color, List<Matrix4x4> matrices)> groups = new();
        internal Matrix4x4 view, projection;
        internal Tarvel.Engine.Color background;
        internal Vector3 lightDir;
        internal Tarvel.Engine.Color lightColor, ambient;
        internal int instances;

        /// <summary>What the engine's camera drew in that frame, in its order: culled, sorted front to back, with the
        /// coarser meshes it picked for small primitives.</summary>
        internal Capture drawn = null!;
    }

    /// <summary>Loads the scene headless and records what it draws.</summary>
    internal static Capture Record(string scene, int width, int height)
    {
        var cap = new Capture();
        // Disposed on return, so whatever is needed from the world has to be read into the Capture
        // before then.
        using var host = new HeadlessHost(new EngineOptions { Width = width, Height = height });
        host.LoadFirstScene(scene);
        host.Step(1);
        // Maps a mesh and colour to a position in cap.groups. Two materials of equal colour share
        // a group, so their objects become one draw call.
        var index = new Dictionary<(Tarvel.Engine.Mesh, Tarvel.Engine.Color), int>();
        foreach (var so in World.AllObjects)
        {
            if (!so.activeInHierarchy) continue;
            var r = so.GetComponent<MeshRenderer>();
            var f = so.GetComponent<MeshFilter>();
            // Objects without an enabled renderer, a mesh or a material have nothing to draw and
            // are left out.
            if (r is null || !r.enabled || f?.sharedMesh is not { } mesh || r.sharedMaterial is not { } mat) continue;
            var key = (mesh, mat.color);
            if (!index.TryGetValue(key, out int g))
            {
                index[key] = g = cap.groups.Count;
                cap.groups.Add((mesh, mat.color, new List<Matrix4x4>()));
            }
            cap.groups[g].matrices.Add(so.transform.localToWorldMatrix);
            cap.instances++;
        }
        // The render list was filled by the step above, so it can only be read after it.
        var cam = Camera.main!;
        var list = cam.renderList;
        // An empty frame would otherwise go through as a very fast one.
        if (list.instanceCount == 0) throw new InvalidOperationException("The headless frame drew nothing");
        var d = new Capture();
        var at = new Dictionary<(Tarvel.Engine.Mesh, Tarvel.Engine.Color), int>();
        // Groups follow the first appearance of their key and keep the camera's order inside.
        // Items A, B, A become two groups, A with two instances and then B, so the overall depth
        // order is kept only roughly.
        foreach (ref readonly var it in list.items)
        {
            var key = (it.mesh, it.color);
            if (!at.TryGetValue(key, out int g))
            {
                at[key] = g = d.groups.Count;
                d.groups.Add((it.mesh, it.color, new List<Matrix4x4>()));
            }
            d.groups[g].matrices.Add(it.matrix);
            d.instances++;
        }
        cap.drawn = d;
        cap.view = cam.worldToCameraMatrix;
        cap.projection = cam.projectionMatrix;
        cap.background = cam.backgroundColor;
        // The second Capture gets the same camera and light, so either one can be passed to Run.
        d.view = cap.view; d.projection = cap.projection; d.background = cap.background;
        var sun = World.AllObjects.Select(o => o.GetComponent<Light>()).FirstOrDefault(l => l is not null && l.isActiveAndEnabled && l.type == LightType.Directional);
        // Without a directional light the direction falls back to straight down and the colour to
        // black, which leaves ambient light alone.
        cap.lightDir = sun?.transform.forward ?? -Vector3.UnitY;
        cap.lightColor = sun is null ? new Tarvel.Engine.Color(0, 0, 0, 1) : sun.color * sun.intensity;
        cap.ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        d.lightDir = cap.lightDir; d.lightColor = cap.lightColor; d.ambient = cap.ambient;
        return cap;
    }

    /// <summary>Opens a window, draws <paramref name="frames"/> frames and returns the mean frame time in milliseconds.</summary>
    /// <param name="rlgl">Draw through rlgl with each call's instance matrices in a buffer uploaded once, instead of
    /// <c>DrawMeshInstanced</c> (which makes and deletes an instance buffer per call).</param>
    internal static double Run(Capture cap, int width, int height, int frames, string? screenshot, bool rlgl, out int drawCalls)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Render bench: bare Raylib-cs");
        // Zero removes the frame rate cap, so the times show the work and not a wait.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib feeds the instance matrices to the attribute at the model-matrix slot.
        int instanceLoc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // A location of -1 would also turn into a huge number in the unsigned cast of the rlgl
        // path.
        if (instanceLoc < 0) throw new InvalidOperationException("The bare shader has no instanceTransform attribute");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
        int lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        int lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        int ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        int mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        int colorLoc = Raylib.GetShaderLocation(shader, "colDiffuse");

        // Keeps one upload per engine mesh, however many colours it is drawn in.
        var meshes = new Dictionary<Tarvel.Engine.Mesh, Raylib_cs.Mesh>();
        var draws = new List<(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms)>();
        var buffers = new List<(uint vbo, Vector4 color)>();
        foreach (var (mesh, color, matrices) in cap.groups)
        {
            if (!meshes.TryGetValue(mesh, out var rm)) meshes[mesh] = rm = Upload(mesh);
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = shader;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));
            // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
            var t = matrices.Select(Matrix4x4.Transpose).ToArray();
            // Added for both paths: the rlgl path takes its mesh and instance count from here, and
            // buffers[d] belongs to draws[d].
            draws.Add((rm, mat, t));
            if (rlgl)
            {
                // GLSL reads a mat4 attribute column by column: System.Numerics' row-major storage as it is.
                var rows = matrices.ToArray();
                fixed (Matrix4x4* pm = rows)
                    buffers.Add((Rlgl.LoadVertexBuffer(pm, rows.Length * sizeof(Matrix4x4), false), new Vector4(color.r, color.g, color.b, color.a)));
            }
        }
        drawCalls = draws.Count;

        // The view matrix gets a z flip at its end and the projection one at its start. A
        // view-space z of 5 becomes -5 and then 5 again before projecting, so the image is
        // unchanged while raylib receives the two matrices in GL's handedness.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var glView = Matrix4x4.Transpose(cap.view * mirror);
        var glProj = Matrix4x4.Transpose(mirror * cap.projection);
        var bg = new RColor(ToByte(cap.background.r), ToByte(cap.background.g), ToByte(cap.background.b), (byte)255);
        Vector3 ld = cap.lightDir, lc = new(cap.lightColor.r, cap.lightColor.g, cap.lightColor.b), am = new(cap.ambient.r, cap.ambient.g, cap.ambient.b);
        // Uniform values stay with the shader program, so setting them once before the loop is
        // enough.
        Raylib.SetShaderValue(shader, lightDirLoc, ld, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, am, ShaderUniformDataType.Vec3);

        var times = new List<double>(frames);
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            // Flushes whatever raylib has queued before the matrices change, so it is not drawn
            // with the scene's camera.
            Rlgl.DrawRenderBatchActive();
            // Set inside the loop because BeginDrawing resets the modelview matrix each frame.
            Rlgl.SetMatrixProjection(glProj);
            Rlgl.SetMatrixModelView(glView);
            Rlgl.EnableDepthTest();
            if (!rlgl)
            {
                foreach (var (mesh, material, transforms) in draws)
                    Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length);
            }
            else
            {
                Rlgl.EnableShader(shader.Id);
                // The two z mirrors of view and projection cancel.
                Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(cap.view * cap.projection));
                for (int d = 0; d < draws.Count; d++)
                {
                    var (mesh, _, transforms) = draws[d];
                    var (vbo, color) = buffers[d];
                    // No material is applied on this path, so the group's colour is passed by
                    // hand.
                    Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
                    Rlgl.EnableVertexArray(mesh.VaoId);
                    Rlgl.EnableVertexBuffer(vbo);
                    // A mat4 attribute takes four consecutive locations of one vec4 each. With a
                    // 64-byte stride, they start at bytes 0, 16, 32 and 48 of each matrix.
                    for (uint i = 0; i < 4; i++)
                    {
                        uint a = (uint)instanceLoc + i;
                        Rlgl.SetVertexAttribute(a, 4, 0x1406, false, sizeof(Matrix4x4), (int)i * 16);
                        Rlgl.EnableVertexAttribute(a);
                        // A divisor of 1 moves to the next matrix per instance and not per vertex.
                        Rlgl.SetVertexAttributeDivisor(a, 1);
                    }
                    // The count is in indices, three per triangle.
                    Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, transforms.Length);
                }
                Rlgl.DisableVertexArray();
                Rlgl.DisableShader();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            // Taken before EndDrawing swaps the buffers. Only the file name is used, so a
            // directory in the path is dropped.
            if (f == frames - 1 && screenshot is not null) Raylib.TakeScreenshot(Path.GetFileName(screenshot));
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            // The first frame is left out because it carries one-time costs. A run of one frame
            // therefore has no samples and returns 0.
            if (f > 0) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        // GPU objects are released while the window's GL context still exists.
        foreach (var (vbo, _) in buffers) Rlgl.UnloadVertexBuffer(vbo);
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return times.Count == 0 ? 0 : times.Average();
    }

    /// <summary>
    /// Rounds and then clamps: 0.5 gives 128, and an over-bright 1.2 gives 306, which becomes 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The engine mesh as a raylib mesh, winding reversed for GL's mirrored z.</summary>
    static Raylib_cs.Mesh Upload(Tarvel.Engine.Mesh source)
    {
        var v = source.vertices;
        var n = source.normals;
        var uv = source.uv;
        var tris = source.triangles;
        var m = new Raylib_cs.Mesh(v.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        // Indices are 16-bit here, so vertex numbers have to stay at or below 65535.
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            pv[i] = v[i];
            // A mesh with missing or short normals or texture coordinates gets up vectors and
            // zeros instead of reading past the array.
            pn[i] = i < n.Length ? n[i] : Vector3.UnitY;
            pt[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        // Swaps the last two corners, so (0, 1, 2) is stored as (0, 2, 1). The bound skips an
        // incomplete triangle at the end.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            pi[i] = (ushort)tris[i];
            pi[i + 1] = (ushort)tris[i + 2];
            pi[i + 2] = (ushort)tris[i + 1];
        }
        // Needs the open window's GL context, so Run calls Upload only after InitWindow.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
