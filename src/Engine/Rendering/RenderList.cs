using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// What one camera draws in one frame: its view, its visible draws sorted (opaque front to back by batch, transparent
/// back to front) and the batches of one instanced call each. Built by the engine; the backend executes it.
/// </summary>
public sealed class RenderList
{
    /// <summary>Largest instance count of one automatic batch.</summary>
    internal const int MaxBatch = 1023;

    RenderItem[] work = new RenderItem[256];
    RenderItem[] sorted = new RenderItem[256];
    ulong[] keys = new ulong[256];
    int[] order = new int[256];
    int[] groupOf = new int[256];
    RenderBatch[] batchArray = new RenderBatch[64];
    int count, batchCount;
    readonly Dictionary<GroupKey, int> groupIndex = new();
    readonly List<Group> groups = new();
    ulong[] groupKeys = new ulong[64];
    int[] groupOrder = new int[64];
    int[] groupRank = new int[64];
    readonly Plane[] planes = new Plane[6];
    float pixelsPerUnit;

    readonly record struct GroupKey(Mesh Mesh, int SubMesh, int State, int Queue);

    struct Group
    {
        public float minDepth;
        public int queue;
    }

    /// <summary>The camera the list is for (null for a list built by hand).</summary>
    public Camera? camera { get; private set; }

    static int sequenceCounter;

    /// <summary>Order in which lists were built (rises with every build).</summary>
    internal int Sequence { get; private set; }

    /// <summary>Frame the list was built in.</summary>
    public int frame { get; private set; }

    /// <summary>Draws in drawing order.</summary>
    public ReadOnlySpan<RenderItem> items => new(sorted, 0, count);

    /// <summary>Instanced calls in drawing order.</summary>
    public ReadOnlySpan<RenderBatch> batches => new(batchArray, 0, batchCount);

    /// <summary>Instanced calls the list costs.</summary>
    public int drawCalls => batchCount;

    public int instanceCount => count;

    /// <summary>World to camera (left-handed, +z forward).</summary>
    public Matrix4x4 viewMatrix { get; private set; }

    /// <summary>Camera to clip space (depth -1 near to 1 far).</summary>
    public Matrix4x4 projectionMatrix { get; private set; }

    public Vector3 cameraPosition { get; private set; }

    public Vector3 cameraForward { get; private set; }

    /// <summary>Target of the draws; null is the screen.</summary>
    public RenderTexture? target { get; private set; }

    /// <summary>Pixel rectangle drawn in the target, bottom-left origin.</summary>
    public Rect pixelRect { get; private set; }

    public CameraClearFlags clearFlags { get; private set; }

    public Color backgroundColor { get; private set; }

    public bool orthographic { get; private set; }

    internal ReadOnlySpan<Plane> Planes => planes;

    /// <summary>A depth-only list of shadow casters rather than a colour pass.</summary>
    internal bool ShadowPass { get; init; }

    /// <summary>Whether this colour pass samples the frame's shadow map.</summary>
    internal bool ReceivesShadows { get; set; }

    /// <summary>Starts a list for a camera view.</summary>
    internal void Begin(Camera? cam, in Matrix4x4 view, in Matrix4x4 projection, Vector3 position, Vector3 forward,
        RenderTexture? target, Rect pixelRect, CameraClearFlags clear, Color background, bool ortho)
    {
        camera = cam;
        frame = Time.frameCount;
        Sequence = ++sequenceCounter;
        viewMatrix = view;
        projectionMatrix = projection;
        cameraPosition = position;
        cameraForward = forward;
        this.target = target;
        this.pixelRect = pixelRect;
        clearFlags = clear;
        backgroundColor = background;
        orthographic = ortho;
        CameraMath.FrustumPlanes(view * projection, planes);
        // Pixels per metre at unit depth (perspective) or at any depth (orthographic), for level-of-detail choices.
        pixelsPerUnit = pixelRect.height * 0.5f * projection.M22;
        count = 0;
        batchCount = 0;
    }

    /// <summary>Whether world bounds are inside the view (or cross it).</summary>
    internal bool Visible(in Bounds b)
    {
        Vector3 c = b.center, e = b.extents;
        foreach (var p in planes)
        {
            Vector3 n = p.Normal;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.D + reach < 0f) return false;
        }
        return true;
    }

    internal void Add(Renderer? r, Mesh mesh, int subMesh, Material material, DrawState state, Color tint, Color emission,
        float lit, in Matrix4x4 world, Vector3 centre, Vector3 extents, int sortingOrder)
    {
        if (count == work.Length) Grow();
        float depth = Vector3.Dot(centre - cameraPosition, cameraForward);
        if (mesh.lodChain is not null)
        {
            // Shadows show less detail than the surfaces that cast them.
            float radius = extents.Length() * pixelsPerUnit * (ShadowPass ? 0.5f : 1f);
            mesh = PrimitiveMeshes.ForSize(mesh, orthographic ? radius : radius / MathF.Max(depth, 1e-3f));
        }
        bool receive = r is null || r.receiveShadows;
        work[count++] = new RenderItem(r, mesh, subMesh, material, state, tint, emission, lit, world, depth,
            ShadowPass ? 2000 : material.renderQueue, sortingOrder, receive);
    }

    void Grow()
    {
        int n = work.Length * 2;
        Array.Resize(ref work, n);
        Array.Resize(ref sorted, n);
        Array.Resize(ref keys, n);
        Array.Resize(ref order, n);
        Array.Resize(ref groupOf, n);
    }

    /// <summary>Sorts the draws and cuts them into batches.</summary>
    internal void Finish()
    {
        groupIndex.Clear();
        groups.Clear();
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref work[i];
            if (it.isTransparent) { groupOf[i] = -1; continue; }
            var gk = new GroupKey(it.mesh, it.subMesh, it.State.Id, it.receiveShadows ? it.queue : -1 - it.queue);
            if (!groupIndex.TryGetValue(gk, out int g))
            {
                g = groups.Count;
                groupIndex[gk] = g;
                groups.Add(new Group { minDepth = it.depth, queue = it.queue });
            }
            else if (it.depth < groups[g].minDepth)
            {
                var gr = groups[g];
                gr.minDepth = it.depth;
                groups[g] = gr;
            }
            groupOf[i] = g;
        }

        int gc = groups.Count;
        if (groupKeys.Length < gc)
        {
            int n = Math.Max(gc, groupKeys.Length * 2);
            groupKeys = new ulong[n];
            groupOrder = new int[n];
            groupRank = new int[n];
        }
        for (int g = 0; g < gc; g++)
        {
            groupKeys[g] = ((ulong)QueueBits(groups[g].queue) << 51) | ((ulong)DepthBits(groups[g].minDepth) << 20) | (uint)g;
            groupOrder[g] = g;
        }
        Array.Sort(groupKeys, groupOrder, 0, gc);
        for (int r = 0; r < gc; r++) groupRank[groupOrder[r]] = r;

        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref work[i];
            ulong q = (ulong)QueueBits(it.queue) << 51;
            if (groupOf[i] >= 0)
                keys[i] = q | ((ulong)(groupRank[groupOf[i]] & 0xFFFFF) << 30) | DepthBits(it.depth);
            else
            {
                ulong so = (ulong)Math.Clamp(it.sortingOrder + 32768, 0, 65535);
                keys[i] = q | (1UL << 50) | (so << 34) | ((ulong)(0x3FFFFFFF - DepthBits(it.depth)) << 4);
            }
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
        for (int i = 0; i < count; i++) sorted[i] = work[order[i]];
        Array.Clear(work, 0, count);

        batchCount = 0;
        int start = 0;
        for (int i = 1; i <= count; i++)
        {
            if (i < count && i - start < MaxBatch && SameBatch(sorted[start], sorted[i])) continue;
            if (batchCount == batchArray.Length) Array.Resize(ref batchArray, batchArray.Length * 2);
            ref readonly var first = ref sorted[start];
            batchArray[batchCount++] = new RenderBatch(start, i - start, first.mesh, first.subMesh, first.material, first.State);
            start = i;
        }
    }

    static bool SameBatch(in RenderItem a, in RenderItem b) =>
        ReferenceEquals(a.mesh, b.mesh) && a.subMesh == b.subMesh && a.State.Id == b.State.Id && a.queue == b.queue
        && a.receiveShadows == b.receiveShadows;

    static uint QueueBits(int queue) => (uint)Math.Clamp(queue, 0, 8191);

    // Non-negative float bits order like the floats; 30 bits kept.
    static uint DepthBits(float depth)
    {
        if (!(depth > 0f)) return 0;
        return BitConverter.SingleToUInt32Bits(depth) >> 2;
    }

    /// <summary>Drops references once drawn, so destroyed objects are not kept alive by the list.</summary>
    internal void ReleaseItems()
    {
        Array.Clear(sorted, 0, count);
        Array.Clear(batchArray, 0, batchCount);
    }
}
