/*
 * Builds two benchmark scenes in the live World and shortens serialized scene text. Each build
 * method notes the current object count, creates its objects through Part, Body, Tree and
 * CameraAndSun, and returns the new top-level objects through Roots. The caller serializes that
 * list and hands the text to Compact, which strips default members and prints the rest through
 * Write. Creation order matters, because Roots and the sitter lookup both go by position in
 * World.AllObjects. The builders need a running host and the materials under Materials/Bench.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvel.Engine;

namespace Tarvel.Bench.Render;

/// <summary>Builds the benchmark scenes with the engine API and writes them as compact scene files.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// The names also decide the scene file paths through SceneFile.PathOf, and PortraitRig
    /// compares the active scene's name with PortraitBench, so the scenes must be generated again
    /// after a rename.
    /// </summary>
    internal const string RenderBench = "Render Bench";
    internal const string PortraitBench = "Portrait Bench";

    internal const int Bodies = 50;
    /// <summary>
    /// Counts only the primitives; a body's root is one object more. The render bench thus creates
    /// 2 objects for camera and sun, 1 ground, 50 * 61 for the bodies and 2000 * 2 for the trees,
    /// 7053 in all, of which 7001 have a mesh.
    /// </summary>
    internal const int PartsPerBody = 60;
    internal const int Trees = 2000;

    static Mesh Mesh(PrimitiveType p) => Assets.Load<Mesh>("Primitives/" + p)!;

    /// <summary>
    /// Throws on a missing material, so the build stops before its scene file is written.
    /// </summary>
    static Material Mat(string name) => Assets.Load<Material>("Materials/Bench/" + name)
        ?? throw new InvalidOperationException($"Material 'Materials/Bench/{name}' is missing");

    /// <summary>
    /// The pose and scale are local to the parent, which is attached before they are set. With a
    /// null parent the object stays a root and the same values place it in the world.
    /// </summary>
    static SceneObject Part(string name, PrimitiveType p, Material m, Transform? parent, Vector3 pos, Vector3 scale, Vector3 euler = default)
    {
        var so = new SceneObject(name);
        if (parent is not null) so.transform.SetParent(parent, false);
        so.transform.SetLocalPositionAndRotation(pos, Quat.Euler(euler.X, euler.Y, euler.Z));
        so.transform.localScale = scale;
        so.AddComponent<MeshFilter>().sharedMesh = Mesh(p);
        so.AddComponent<MeshRenderer>().sharedMaterial = m;
        return so;
    }

    /// <summary>
    /// Creates two roots but returns only the camera; Roots later finds the sun by its place in
    /// World.AllObjects.
    /// </summary>
    static SceneObject CameraAndSun(string cameraName, Vector3 pos, Vector3 euler, Color sky, float far)
    {
        var cam = new SceneObject(cameraName) { tag = "MainCamera" };
        cam.transform.SetLocalPositionAndRotation(pos, Quat.Euler(euler.X, euler.Y, euler.Z));
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = sky;
        c.farClipPlane = far;
        var sun = new SceneObject("Sun");
        sun.transform.localRotation = Quat.Euler(50f, 330f, 0f);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = 1.1f;
        l.shadows = LightShadows.None;
        return cam;
    }

    /// <summary>A figure of sixty primitives, standing on the ground at its root.</summary>
    static void Body(int index, Vector3 at, float yaw)
    {
        var root = new SceneObject($"Body {index + 1}");
        root.transform.SetLocalPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var t = root.transform;
        Material skin = Mat("Skin"), cloth = Mat("Cloth"), metal = Mat("Metal");
        // Numbers the parts from 1 in call order. The fixed groups below add 4 + 20 + 12 + 8 + 6 +
        // 10 = 60, which has to stay in step with PartsPerBody when a group changes.
        int n = 0;
        void P(PrimitiveType p, Material m, Vector3 pos, Vector3 s, Vector3 e = default) { Part($"Part {++n}", p, m, t, pos, s, e); }

        P(PrimitiveType.Cube, cloth, new(0, 1.35f, 0), new(0.5f, 0.6f, 0.28f));
        P(PrimitiveType.Cube, cloth, new(0, 0.98f, 0), new(0.44f, 0.2f, 0.26f));
        P(PrimitiveType.Cylinder, skin, new(0, 1.7f, 0), new(0.1f, 0.06f, 0.1f));
        P(PrimitiveType.Sphere, skin, new(0, 1.86f, 0), new(0.26f, 0.28f, 0.26f));
        // side takes only the values -1 and 1, so each pass adds ten parts and mirrors the arm at
        // x = 0.32 and the leg at x = 0.12.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.32f;
            P(PrimitiveType.Sphere, metal, new(x, 1.6f, 0), new(0.16f, 0.16f, 0.16f));
            P(PrimitiveType.Cylinder, cloth, new(x, 1.42f, 0), new(0.11f, 0.16f, 0.11f));
            P(PrimitiveType.Sphere, skin, new(x, 1.24f, 0), new(0.1f, 0.1f, 0.1f));
            P(PrimitiveType.Cylinder, skin, new(x, 1.08f, 0), new(0.09f, 0.15f, 0.09f));
            P(PrimitiveType.Sphere, skin, new(x, 0.88f, 0), new(0.1f, 0.11f, 0.1f));
            float lx = side * 0.12f;
            P(PrimitiveType.Sphere, cloth, new(lx, 0.86f, 0), new(0.16f, 0.16f, 0.16f));
            P(PrimitiveType.Capsule, cloth, new(lx, 0.66f, 0), new(0.15f, 0.2f, 0.15f));
            P(PrimitiveType.Sphere, metal, new(lx, 0.46f, 0.02f), new(0.12f, 0.12f, 0.12f));
            P(PrimitiveType.Capsule, cloth, new(lx, 0.26f, 0), new(0.13f, 0.18f, 0.13f));
            P(PrimitiveType.Cube, metal, new(lx, 0.04f, 0.05f), new(0.14f, 0.08f, 0.26f));
        }
        // Belt plates and shoulder pieces round the figure.
        for (int i = 0; i < 12; i++)
        {
            // Twelve plates sit 30 degrees apart on an ellipse, 0.26 wide and 0.15 deep from the
            // centre, each turned by its own angle. Plate 3 has a = pi / 2, so it lies at x =
            // 0.26, z = 0 with a yaw of 90.
            float a = i * MathF.Tau / 12f;
            P(PrimitiveType.Cube, metal, new(MathF.Sin(a) * 0.26f, 1.0f, MathF.Cos(a) * 0.15f), new(0.07f, 0.07f, 0.03f), new(0, a * 180f / MathF.PI, 0));
        }
        for (int i = 0; i < 8; i++)
            P(PrimitiveType.Sphere, metal, new(-0.2f + i * 0.057f, 1.55f, -0.15f), new(0.05f, 0.05f, 0.05f));
        // Even i goes left and odd i right, while the integer division i / 2 lifts each pair: 1.2,
        // 1.35, then 1.5.
        for (int i = 0; i < 6; i++)
            P(PrimitiveType.Cube, cloth, new((i % 2 == 0 ? -0.1f : 0.1f), 1.2f + (i / 2) * 0.15f, -0.2f), new(0.18f, 0.13f, 0.12f));
        // The first five go to the left and the last five to the right; i % 5 restarts the small
        // steps outward and along z on each side.
        for (int i = 0; i < 10; i++)
            P(PrimitiveType.Cylinder, skin, new((i < 5 ? -1 : 1) * (0.3f + (i % 5) * 0.012f), 0.78f, -0.03f + (i % 5) * 0.015f), new(0.025f, 0.04f, 0.025f));
        while (n < PartsPerBody)
            P(PrimitiveType.Sphere, metal, new(0, 1.3f + (n - 56) * 0.06f, 0.15f), new(0.04f, 0.04f, 0.04f));
    }

    /// <summary>A tree: a trunk with a crown; every tree shares the two meshes and the two materials.</summary>
    static void Tree(int index, Vector3 at, float height)
    {
        // The centre is raised by half the height and the y scale is also half the height, which
        // puts the foot on the ground for a cylinder mesh two units tall.
        var trunk = Part($"Tree {index + 1}", PrimitiveType.Cylinder, Mat("Bark"), null, at + new Vector3(0, height * 0.5f, 0), new(0.3f, height * 0.5f, 0.3f));
        // The crown inherits the trunk's uneven scale, so its numbers are multiples of it. For a
        // height of 3 the trunk scale is (0.3, 1.5, 0.3): the crown sits 1.4 * 1.5 = 2.1 above the
        // trunk's centre and is scaled to 1.8 by 3.3 by 1.8.
        Part("Crown", PrimitiveType.Sphere, Mat("Leaves"), trunk.transform, new(0, 1.4f, 0), new(6f, 2.2f, 6f));
    }

    /// <summary>The render benchmark: fifty bodies of sixty primitives, two thousand trees and a ground.</summary>
    internal static List<SceneObject> BuildRenderBench()
    {
        // Must be read before the first object is created, since Roots takes everything from this
        // index on as the new scene.
        int before = World.AllObjects.Count;
        CameraAndSun("Main Camera", new(0f, 9f, -26f), new(14f, 0f, 0f), new Color(0.58f, 0.72f, 0.88f, 1f), 400f);
        var ground = Part("Ground", PrimitiveType.Plane, Mat("Ground"), null, Vector3.Zero, new(30f, 1f, 30f));
        _ = ground;
        for (int i = 0; i < Bodies; i++)
        {
            int row = i / 10, col = i % 10;
            // Five rows of ten: x runs from -9.9 to 9.9 and z from -6 to 4.4. The yaw goes from
            // 153 in the first column to 207 in the last.
            Body(i, new Vector3((col - 4.5f) * 2.2f, 0f, row * 2.6f - 6f), 180f + (col - 4.5f) * 6f);
        }
        // The fixed seed makes repeated builds place the trees alike. Each tree draws three
        // numbers in the order x, z, height, so an added or reordered draw shifts all trees after
        // it.
        var rng = new Random(7);
        int made = 0;
        for (int row = 0; made < Trees; row++)
        {
            // Both loops test made, so a total that is not a multiple of 50 ends in a shorter row;
            // 2000 trees fill 40 rows.
            for (int col = 0; col < 50 && made < Trees; col++)
            {
                // Columns are 5 apart and centred on x = 0, from -122.5 to 122.5, and the random
                // term moves a tree by up to 1 either way.
                float x = (col - 24.5f) * 5f + (float)(rng.NextDouble() - 0.5) * 2f;
                float z = 10f + row * 5f + (float)(rng.NextDouble() - 0.5) * 2f;
                Tree(made++, new Vector3(x, 0f, z), 2.4f + (float)rng.NextDouble() * 1.2f);
            }
        }
        return Roots(before);
    }

    /// <summary>A portrait: a camera renders a figure into a texture shown on a framed quad beside it.</summary>
    internal static List<SceneObject> BuildPortraitBench()
    {
        int before = World.AllObjects.Count;
        CameraAndSun("Main Camera", new(0f, 1.6f, -5f), new(6f, 0f, 0f), new Color(0.2f, 0.22f, 0.26f, 1f), 100f);
        Part("Ground", PrimitiveType.Plane, Mat("Ground"), null, Vector3.Zero, new(3f, 1f, 3f));
        Body(0, new Vector3(-1.4f, 0f, 0f), 180f);
        // The last object created is a part of the body just built, so its parent is that body's
        // root. This has to run before anything else is created.
        var sitter = World.AllObjects[^1].transform.parent!.sceneObject;
        sitter.name = "Sitter";
        // Far off to one side, so the main camera does not see what the portrait camera looks at.
        Body(1, new Vector3(40f, 0f, 0f), 150f);
        // PortraitRig looks up this object and the quad named "Portrait" by name to connect them
        // at run time.
        var pc = new SceneObject("Portrait Camera");
        pc.transform.SetLocalPositionAndRotation(new(40f, 1.62f, -2.6f), Quat.Euler(4f, 0f, 0f));
        var cam = pc.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.85f, 0.62f, 0.3f, 1f);
        cam.fieldOfView = 30f;
        cam.depth = -1f;
        cam.farClipPlane = 50f;
        Part("Portrait Frame", PrimitiveType.Cube, Mat("Frame"), null, new(1.3f, 1.6f, 0.06f), new(1.7f, 1.7f, 0.08f));
        // With a unit cube, the frame's near face lies at z = 0.06 - 0.04 = 0.02, so the quad at z
        // = 0 stands just in front of it, seen from the main camera at z = -5. The frame shows 0.1
        // on each side.
        Part("Portrait", PrimitiveType.Quad, Mat("Portrait"), null, new(1.3f, 1.6f, 0f), new(1.5f, 1.5f, 1f));
        return Roots(before);
    }

    /// <summary>
    /// Relies on new objects being appended to World.AllObjects. Body parts and crowns have a
    /// parent and are left out of the list.
    /// </summary>
    static List<SceneObject> Roots(int before)
    {
        var roots = new List<SceneObject>();
        var all = World.AllObjects;
        for (int i = before; i < all.Count; i++)
            if (all[i].transform.parent is null) roots.Add(all[i]);
        return roots;
    }

    /// <summary>The scene file text with default members left out, short numbers and one object a line.</summary>
    internal static string Compact(string sceneText)
    {
        // Only the objects array is carried over to the result, and each object needs a components
        // array. The tree is edited in place and printed afterwards.
        var doc = JsonNode.Parse(sceneText)!.AsObject();
        var sb = new StringBuilder("{\"objects\": [\n");
        var objects = doc["objects"]!.AsArray();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i]!.AsObject();
            DropVector(o, "position", 0f);
            DropVector(o, "rotation", 0f);
            DropVector(o, "scale", 1f);
            DropIf(o, "layer", "0");
            DropIf(o, "tag", "\"Untagged\"");
            DropIf(o, "active", "true");
            foreach (var c in o["components"]!.AsArray())
            {
                var co = c!.AsObject();
                DropIf(co, "enabled", "true");
                // The list makes the single entry redundant, so that goes; a component with only
                // sharedMaterial keeps it.
                if (co["fields"] is JsonObject f && f.ContainsKey("sharedMaterials")) f.Remove("sharedMaterial");
            }
            sb.Append("  ");
            Write(sb, o);
            sb.Append(i + 1 < objects.Count ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The tolerance matches the four decimals that Write prints: a scale of 1.00003 would come out
    /// as 1 anyway, so it counts as the default. One differing or null element keeps the whole
    /// array.
    /// </summary>
    static void DropVector(JsonObject o, string key, float all)
    {
        if (o[key] is JsonArray a && a.All(v => v is JsonValue x && Math.Abs(x.GetValue<double>() - all) < 5e-5)) o.Remove(key);
    }

    /// <summary>
    /// Compares the JSON text exactly, so a string default needs its quotes and 0.0 does not match
    /// "0". A missing or null member is left alone.
    /// </summary>
    static void DropIf(JsonObject o, string key, string json)
    {
        if (o[key] is { } v && v.ToJsonString() == json) o.Remove(key);
    }

    /// <summary>
    /// Recurses through the tree. Strings and booleans reach the default case and keep their JSON
    /// form, while a JSON null arrives as a C# null.
    /// </summary>
    static void Write(StringBuilder sb, JsonNode? n)
    {
        switch (n)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(JsonSerializer.Serialize(k)).Append(": ");
                    Write(sb, v);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, a[i]);
                }
                sb.Append(']');
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                double d = v.GetValue<double>();
                double r = Math.Round(d, 4);
                // A tiny negative such as -0.00001 rounds to negative zero, which could print with
                // a minus sign; this makes it plain 0.
                if (Math.Abs(r) < 1e-9) r = 0;
                sb.Append(r.ToString("0.####", CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(n.ToJsonString());
                break;
        }
    }
}
