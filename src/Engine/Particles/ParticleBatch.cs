/*
 * Turns live particles into one mesh of quads that face the camera or stretch along their motion.
 * A build must run Begin, then Append for each renderer, then Apply: Append reserves room and
 * writes quads after those of earlier renderers, and Apply uploads the arrays and bounds. The
 * vertex arrays and the triangle list cover the full capacity, not just the quads in use, so Apply
 * has to blank whatever the previous build left behind.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A dynamic mesh of camera-facing particle quads in world space, rebuilt per camera and frame from one or more
/// particle renderers (those sharing a material can go in one batch: one draw). Its arrays are reused: once it has
/// grown to the largest count seen, building allocates nothing. Unused quads are collapsed to a point.
/// </summary>
internal sealed class ParticleBatch
{
    Vector3[] positions = [], normals = [];
    Vector2[] uvs = [];
    Color32[] colors = [];
    /// <summary>
    /// All three count quads, not vertices; each quad owns four consecutive entries in every vertex
    /// array. The value of lastWritten must survive until Apply, which compares it with the new
    /// count.
    /// </summary>
    int capacity, written, lastWritten;
    Vector3 boundsMin, boundsMax;

    public ParticleBatch()
    {
        mesh = new Mesh { name = "Particles" };
        mesh.MarkDynamic();
    }

    /// <summary>The mesh the backend draws with an identity world matrix.</summary>
    public Mesh mesh { get; }

    /// <summary>Quads written by the last build.</summary>
    public int quadCount => lastWritten;

    /// <summary>Rebuilds the mesh for <paramref name="camera"/> from <paramref name="renderers"/>.</summary>
    public void Build(Camera camera, IReadOnlyList<ParticleSystemRenderer> renderers)
    {
        Begin();
        for (int i = 0; i < renderers.Count; i++) Append(renderers[i], camera);
        Apply();
    }

    internal void Begin()
    {
        written = 0;
        // The bounds start inside out, so the first vertex written replaces both corners.
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
    }

    internal void Append(ParticleSystemRenderer r, Camera camera)
    {
        var ps = r.System;
        if (ps is null || ps.Count == 0) return;
        int n = ps.Count;
        // Write does no capacity check, so room for all of this renderer's particles is made
        // first, on top of the quads already written.
        Ensure(written + n);

        var ct = camera.transform;
        Vector3 right = ct.right, up = ct.up, eye = ct.position, facing = -ct.forward;
        bool world = ps.main.simulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = ps.SimulationToWorld();
        // Only turns velocities for stretching; world-space particles already hold theirs in world
        // axes.
        var turn = world ? Quaternion.Identity : ps.transform.rotation;
        float scale = ps.SizeScale();
        var sheet = ps.textureSheetAnimation;
        int tilesX = sheet.enabled ? sheet.numTilesX : 1, tilesY = sheet.enabled ? sheet.numTilesY : 1;
        int frames = tilesX * tilesY;
        float cellW = 1f / tilesX, cellH = 1f / tilesY;
        bool stretch = r.renderMode == ParticleSystemRenderMode.Stretch;

        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref ps.At(i);
            var at = world ? p.position : Vector3.Transform(p.position, toWorld);
            float size = ps.CurrentSize(in p) * scale;
            var color = ps.CurrentColor(in p);

            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (frames > 1)
            {
                // Age picks the frame and the modulo repeats the sheet for further cycles. On a 4
                // by 2 sheet with one cycle, age 0.5 gives frame 4: column 0, row 1.
                int frame = Math.Min(frames - 1, (int)(p.NormalizedAge * sheet.cycleCount * frames) % frames);
                int col = frame % tilesX, row = frame / tilesX;
                u0 = cellW * col;
                // Rows count down from v = 1, so row 0 takes the strip next to v = 1. With two
                // rows, row 1 covers v from 0 to 0.5.
                v0 = 1f - cellH - cellH * row;
                u1 = u0 + cellW;
                v1 = v0 + cellH;
            }

            Vector3 across, along;
            bool stretched = false;
            if (stretch)
            {
                var v = Vector3.Transform(ps.CurrentVelocity(in p), turn);
                float speed = v.Length();
                if (speed > 1e-5f)
                {
                    var dir = v / speed;
                    // Perpendicular to both the view ray and the motion, so the quad's width turns
                    // towards the eye. It vanishes when the particle moves straight along the view
                    // ray; such a particle, like one at rest, is drawn as a plain billboard below.
                    var side = Vector3.Cross(Vector3.Normalize(at - eye), dir);
                    float sideLength = side.Length();
                    if (sideLength > 1e-5f)
                    {
                        // Size 0.2, length scale 2, speed 5 and velocity scale 0.1 give 0.4 + 0.5
                        // = 0.9 metres, half of it on each side of the particle.
                        float length = size * r.lengthScale + speed * r.velocityScale;
                        along = dir * (length * 0.5f);
                        across = side / sideLength * (size * 0.5f);
                        Write(at, along, across, facing, color, u0, v0, u1, v1);
                        stretched = true;
                    }
                }
            }
            if (stretched) continue;
            float half = size * 0.5f;
            float rad = p.rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            // Rotates the camera's right and up axes within the view plane: at 90 degrees, along
            // becomes up and across becomes minus right.
            along = (right * c + up * s) * half;
            across = (up * c - right * s) * half;
            Write(at, along, across, facing, color, u0, v0, u1, v1);
        }
    }

    /// <summary>
    /// Corners go round the quad from the minus-along, minus-across one; the triangle indices built
    /// in Ensure rely on this order.
    /// </summary>
    void Write(Vector3 at, Vector3 along, Vector3 across, Vector3 facing, Color32 color, float u0, float v0, float u1, float v1)
    {
        int k = written * 4;
        positions[k] = at - along - across;
        positions[k + 1] = at + along - across;
        positions[k + 2] = at + along + across;
        positions[k + 3] = at - along + across;
        uvs[k] = new Vector2(u0, v0);
        uvs[k + 1] = new Vector2(u1, v0);
        uvs[k + 2] = new Vector2(u1, v1);
        uvs[k + 3] = new Vector2(u0, v1);
        for (int j = 0; j < 4; j++)
        {
            colors[k + j] = color;
            normals[k + j] = facing;
            boundsMin = Vector3.Min(boundsMin, positions[k + j]);
            boundsMax = Vector3.Max(boundsMax, positions[k + j]);
        }
        written++;
    }

    internal void Apply()
    {
        // The triangle list still covers these quads, so old ones would stay visible. After 10
        // quads and then 7, quads 7 to 9 are collapsed to the origin.
        for (int q = written; q < lastWritten; q++)
            for (int j = 0; j < 4; j++) positions[q * 4 + j] = default;
        lastWritten = written;
        mesh.vertices = positions;
        mesh.normals = normals;
        mesh.uv = uvs;
        mesh.colors32 = colors;
        var b = new Bounds();
        // With nothing written the corners are still inside out, so the default bounds are used
        // instead.
        if (written > 0) b.SetMinMax(boundsMin, boundsMax);
        mesh.bounds = b;
    }

    void Ensure(int quads)
    {
        if (quads <= capacity) return;
        // Doubling from at least 16 keeps reallocations rare: a need for 40 quads gives 64.
        // Resizing keeps the quads that earlier renderers wrote in this build.
        int next = Math.Max(16, capacity);
        while (next < quads) next *= 2;
        Array.Resize(ref positions, next * 4);
        Array.Resize(ref normals, next * 4);
        Array.Resize(ref uvs, next * 4);
        Array.Resize(ref colors, next * 4);
        // Indices depend only on the capacity, so they are rebuilt here and not on every build.
        var tris = new int[next * 6];
        for (int q = 0; q < next; q++)
        {
            // Clockwise as the camera sees it: bottom-left, top-left, top-right; bottom-left, top-right, bottom-right.
            int v = q * 4, t = q * 6;
            tris[t] = v; tris[t + 1] = v + 3; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 1;
        }
        capacity = next;
        // The larger vertex array goes in before the indices that refer to it.
        mesh.vertices = positions;
        mesh.triangles = tris;
    }
}
