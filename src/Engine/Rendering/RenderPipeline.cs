using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Builds cameras' render lists from the live renderers and explicit draws, and hands them to the device.</summary>
internal static class RenderPipeline
{
    static readonly List<Camera> order = new();

    /// <summary>Draws every enabled camera: those with a target texture first, then by depth.</summary>
    public static void RenderAll()
    {
        order.Clear();
        order.AddRange(Camera.All);
        order.Sort(static (a, b) =>
        {
            int ta = a.targetTexture.IsAlive() ? 0 : 1, tb = b.targetTexture.IsAlive() ? 0 : 1;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.depth.CompareTo(b.depth);
            return d != 0 ? d : a.InstanceId.CompareTo(b.InstanceId);
        });
        foreach (var cam in order)
        {
            if (!cam.isActiveAndEnabled) continue;
            try { RenderCamera(cam); }
            catch (Exception e) { Log.Exception(e, $"Camera '{cam.name}'"); }
        }
        order.Clear();
    }

    /// <summary>Builds one camera's list and draws it (headless: fills its target's pixel block).</summary>
    public static void RenderCamera(Camera cam)
    {
        var list = cam.renderList;
        Build(cam, list);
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
        var t = cam.transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        var view = CameraMath.View(pos, rot);
        var rt = cam.targetTexture.IsAlive() ? cam.targetTexture : null;
        list.Begin(cam, view, cam.projectionMatrix, pos, Vector3.Transform(Vector3.UnitZ, rot), rt, cam.pixelRect,
            cam.clearFlags, cam.backgroundColor, cam.orthographic);
        int mask = cam.cullingMask;
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.DrawsInColor(mask)) continue;
            try { r.Collect(list); }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name} on '{r.name}'"); }
        }
        AddExplicit(cam, list, mask);
        list.Finish();
    }

    static void AddExplicit(Camera cam, RenderList list, int mask)
    {
        var draws = Graphics.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.camera is not null && d.camera != cam) continue;
            if ((mask & (1 << (d.layer & 31))) == 0 || d.shadows == ShadowCastingMode.ShadowsOnly) continue;
            if (!d.mesh.IsAlive() || !d.material.IsAlive()) continue;
            var local = d.mesh.bounds;
            foreach (ref readonly var m in Graphics.Matrices(d))
            {
                var wb = local.Transformed(m);
                if (!list.Visible(wb)) continue;
                list.Add(null, d.mesh, d.subMesh, d.material, d.state, d.tint, d.emission, d.lit, m, wb.center, wb.extents, 0);
            }
        }
    }

    static void FillHeadless(RenderList list)
    {
        var rt = list.target;
        if (rt is null) return;
        var block = rt.HeadlessPixels;
        if (block is null || block.Length != rt.width * rt.height) rt.HeadlessPixels = block = new Color32[rt.width * rt.height];
        if (list.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Color32 c = list.backgroundColor;
            Array.Fill(block, c);
        }
    }
}
