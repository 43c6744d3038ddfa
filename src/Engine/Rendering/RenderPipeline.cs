/*
 * RenderAll gathers the live renderers once and sorts the enabled and disabled cameras alike, then
 * fits the sun's shadow map to one screen camera and draws each enabled camera in turn. A list,
 * for shadows or colour, always goes through Begin, culled adds and Finish before the device gets
 * it. With no device, a camera's render only fills its target's pixel block. The scratch lists,
 * corners and Shadow are static and overwritten by each pass, so passes must not run concurrently.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Builds cameras' render lists from the live renderers and explicit draws, and hands them to the device.</summary>
internal static class RenderPipeline
{
    static readonly List<Camera> order = new();
    static readonly List<Renderer> renderers = new();
    /// <summary>
    /// True only while RenderAll runs; a RenderCamera or Build call outside it searches the world
    /// again.
    /// </summary>
    static bool gathered;

    /// <summary>Every live renderer of any kind: gathered once for all cameras of a frame, else on each call.</summary>
    static List<Renderer> Renderers()
    {
        if (!gathered) World.FindObjectsOfType(renderers);
        return renderers;
    }
    static readonly Vector3[] corners = new Vector3[8];

    /// <summary>The frame's shadow map set-up and casters (inspectable headless).</summary>
    internal static ShadowSetup Shadow { get; } = new();

    /// <summary>Draws every enabled camera: those with a target texture first, then by depth.</summary>
    public static void RenderAll()
    {
        World.FindObjectsOfType(renderers);
        gathered = true;
        try { RenderCameras(); }
        finally { gathered = false; }
    }

    static void RenderCameras()
    {
        order.Clear();
        order.AddRange(Camera.All);
        // Texture targets come first so screen cameras can show their result: a texture camera of
        // depth 5 still draws before a screen camera of depth -1. List.Sort is unstable, so the
        // instance id settles equal depths.
        order.Sort(static (a, b) =>
        {
            int ta = a.targetTexture.IsAlive() ? 0 : 1, tb = b.targetTexture.IsAlive() ? 0 : 1;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.depth.CompareTo(b.depth);
            return d != 0 ? d : a.InstanceId.CompareTo(b.InstanceId);
        });
        // Cleared first because BuildShadows has early returns that leave it untouched.
        Shadow.Active = false;
        Camera? shadowEye = null;
        foreach (var cam in order)
            if (cam.isActiveAndEnabled && !cam.targetTexture.IsAlive() && cam.clearFlags != CameraClearFlags.Depth) { shadowEye = cam; break; }
        if (shadowEye is not null)
        {
            // Detail levels must be chosen before casters are collected; Build chooses again for
            // its own camera.
            LODGroup.SelectAll(shadowEye);
            try { BuildShadows(shadowEye); }
            catch (Exception e) { Log.Exception(e, "Shadow map"); Shadow.Active = false; }
        }
        foreach (var cam in order)
        {
            if (!cam.isActiveAndEnabled) continue;
            // The map is fitted to one screen camera's view, so cameras with a texture target do
            // not sample it.
            cam.renderList.ReceivesShadows = Shadow.Active && !cam.targetTexture.IsAlive();
            try { RenderCamera(cam); }
            catch (Exception e) { Log.Exception(e, $"Camera '{cam.name}'"); }
        }
        order.Clear();
    }

    /// <summary>
    /// Fits the sun's shadow map around the camera's view up to the shadow distance (snapped to whole texels so it does
    /// not shimmer), collects the casters and has the device draw the map.
    /// </summary>
    static void BuildShadows(Camera eye)
    {
        var sun = Light.Main;
        if (!QualitySettings.ShadowMapOn || sun is null || sun.shadows == LightShadows.None || sun.intensity <= 0f) return;
        float near = eye.nearClipPlane, far = MathF.Min(eye.farClipPlane, QualitySettings.shadowDistance);
        if (far <= near) return;

        var et = eye.transform;
        Vector3 pos = et.position;
        Quaternion rot = et.rotation;
        float aspect = eye.aspect;
        // Corners of the view: k picks the near or far end, bit 0 of c the side and bit 1 the
        // height. PI / 360 turns the full angle in degrees into half of it in radians, so 60
        // degrees at 100 m gives hh = 57.7.
        for (int k = 0; k < 2; k++)
        {
            float d = k == 0 ? near : far;
            float hh = eye.orthographic ? eye.orthographicSize : d * MathF.Tan(eye.fieldOfView * MathF.PI / 360f);
            float hw = hh * aspect;
            for (int c = 0; c < 4; c++)
            {
                var local = new Vector3((c & 1) == 0 ? -hw : hw, (c & 2) == 0 ? -hh : hh, d);
                corners[k * 4 + c] = pos + Vector3.Transform(local, rot);
            }
        }
        Vector3 centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8f;
        // A sphere around the corners keeps its size when the camera turns, so the texel size
        // holds still too.
        float radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        radius = MathF.Ceiling(radius);

        int size = QualitySettings.renderPipeline?.mainLightShadowmapResolution ?? 2048;
        var lightRot = sun.transform.rotation;
        // The light view sits at the world origin, so the texel grid depends only on the light's
        // rotation and not on the camera.
        var lightView = CameraMath.View(Vector3.Zero, lightRot);
        var lc = Vector3.Transform(centre, lightView);
        // With radius 60 and size 2048 a texel is 0.0586 m, and an lc.X of 10 snaps down to 9.96.
        float texel = 2f * radius / size;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        // Casters up to 100 m toward the light from the view still throw shadows into it.
        float zn = lc.Z - radius - 100f, zf = lc.Z + radius;
        // Row-vector orthographic matrix: lc.X ± radius maps to ±1, zn to -1 and zf to 1.
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (zf - zn), 0,
            -lc.X / radius, -lc.Y / radius, -(zf + zn) / (zf - zn), 1);

        var list = Shadow.Casters;
        var lightForward = Vector3.Transform(Vector3.UnitZ, lightRot);
        // Centre of the near plane turned back into world space, so item depths count from there.
        var lightPos = Vector3.Transform(new Vector3(lc.X, lc.Y, zn), lightRot);
        list.Begin(null, lightView, proj, lightPos, lightForward, null, new Rect(0, 0, size, size), CameraClearFlags.Depth, Color.black, true);
        int mask = sun.cullingMask;
        var live = Renderers();
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.CastsShadows(mask)) continue;
            try { r.Collect(list); }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name} on '{r.name}'"); }
        }
        // A null camera skips the per-camera filter, so draws meant for a single camera cast
        // shadows too.
        AddExplicit(null, list, mask);
        list.Finish();

        Shadow.ViewProjection = lightView * proj;
        Shadow.MapSize = size;
        Shadow.Strength = Math.Clamp(sun.shadowStrength, 0f, 1f);
        // Metres divided by the depth span. With biases 0.05 and 0.4, texel 0.0586 and span 220
        // this is (0.05 + 0.082) / 220 = 0.0006.
        Shadow.Bias = (MathF.Max(0f, sun.shadowBias) + texel * (1f + MathF.Max(0f, sun.shadowNormalBias))) / (zf - zn);
        // Set only once the list is complete; if the device call throws, RenderCameras clears it
        // again.
        Shadow.Active = true;
        Graphics.device?.RenderShadows(Shadow);
    }

    /// <summary>Builds one camera's list and draws it (headless: fills its target's pixel block).</summary>
    public static void RenderCamera(Camera cam)
    {
        var list = cam.renderList;
        Build(cam, list);
        // Restored in the finally block, so a nested or failed render leaves the outer camera
        // current.
        var prev = Camera.current;
        Camera.current = cam;
        try
        {
            if (Graphics.device is { } d) d.Render(list);
            else FillHeadless(list);
        }
        finally { Camera.current = prev; }
    }

    /// <summary>Fills the list with what the camera sees, sorted and batched.</summary>
    public static void Build(Camera cam, RenderList list)
    {
        LODGroup.SelectAll(cam);
        var t = cam.transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        var view = CameraMath.View(pos, rot);
        // A destroyed target counts as none, which means the screen.
        var rt = cam.targetTexture.IsAlive() ? cam.targetTexture : null;
        list.Begin(cam, view, cam.projectionMatrix, pos, Vector3.Transform(Vector3.UnitZ, rot), rt, cam.pixelRect,
            cam.clearFlags, cam.backgroundColor, cam.orthographic);
        int mask = cam.cullingMask;
        var live = Renderers();
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.DrawsInColor(mask)) continue;
            try
            {
                if (r is ParticleSystemRenderer p) CollectParticles(p, cam, list);
                else r.Collect(list);
            }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name} on '{r.name}'"); }
        }
        AddExplicit(cam, list, mask);
        list.Finish();
    }

    /// <summary>A particle system's quads, built for this camera in world space.</summary>
    static void CollectParticles(ParticleSystemRenderer p, Camera cam, RenderList list)
    {
        // Both tests come before CameraMesh, so hidden systems build no quads.
        if (!p.ShouldDraw(cam)) return;
        var wb = p.bounds;
        if (!list.Visible(wb)) return;
        var mesh = p.CameraMesh(cam);
        if (mesh.vertexCount == 0) return;
        p.CollectMesh(list, mesh, Matrix4x4.Identity, wb);
    }

    static void AddExplicit(Camera? cam, RenderList list, int mask)
    {
        var draws = Graphics.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (cam is not null && d.camera is not null && d.camera != cam) continue;
            if ((mask & (1 << (d.layer & 31))) == 0) continue;
            // The caster list drops non-casting and transparent draws; colour lists drop
            // shadow-only ones.
            if (list.ShadowPass ? d.shadows == ShadowCastingMode.Off || d.state.Transparent : d.shadows == ShadowCastingMode.ShadowsOnly) continue;
            if (!d.mesh.IsAlive() || !d.material.IsAlive()) continue;
            var local = d.mesh.bounds;
            // One queued draw can hold many matrices, and each instance is culled by its own
            // bounds.
            foreach (ref readonly var m in Graphics.Matrices(d))
            {
                var wb = local.Transformed(m);
                if (!list.Visible(wb)) continue;
                // Casters share one state, so draws of the same mesh with different materials can
                // batch together.
                list.Add(null, d.mesh, d.subMesh, d.material, list.ShadowPass ? DrawState.ShadowCaster : d.state, d.tint, d.emission, d.lit,
                    m, wb.center, wb.extents, 0);
            }
        }
    }

    internal static void Reset()
    {
        renderers.Clear();
        order.Clear();
        gathered = false;
        Shadow.Active = false;
    }

    static void FillHeadless(RenderList list)
    {
        var rt = list.target;
        if (rt is null) return;
        var block = rt.HeadlessPixels;
        if (block is null || block.Length != rt.width * rt.height) rt.HeadlessPixels = block = new Color32[rt.width * rt.height];
        // A skybox clear is filled with the plain background colour; other clear modes keep the
        // block's earlier pixels.
        if (list.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Color32 c = list.backgroundColor;
            Array.Fill(block, c);
        }
    }
}
