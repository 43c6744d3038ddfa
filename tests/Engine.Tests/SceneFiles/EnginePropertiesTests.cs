/*
 * Checks that engine components and material files keep their values when stored as text. The
 * first class writes a camera, a light and a box, destroys them and compares what is read back;
 * the second loads materials from a temporary content folder. That folder must be filled before
 * its host is created and deleted after the host is disposed.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public sealed class EnginePropertiesTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Engine_components_round_trip_their_properties_through_scene_files()
    {
        var cam = new SceneObject("Eye") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 75f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        var lamp = new SceneObject("Lamp");
        var l = lamp.AddComponent<Light>();
        l.intensity = 1.7f;
        var box = new SceneObject("Crate");
        box.AddComponent<MeshFilter>().sharedMesh = Assets.Load<Mesh>("Primitives/Cube");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 3, 4);

        string text = SceneFile.Write([cam, lamp, box]);
        // Removing the originals first makes sure that Camera.main below can only be the restored
        // camera.
        foreach (var so in new[] { cam, lamp, box }) EngineObject.DestroyImmediate(so);
        var roots = SceneFile.Read(text);

        var c2 = roots[0].GetComponent<Camera>()!;
        Assert.Equal(75f, c2.fieldOfView);
        Assert.Equal(CameraClearFlags.SolidColor, c2.clearFlags);
        Assert.Equal(0.2f, c2.backgroundColor.g);
        Assert.Same(c2, Camera.main);
        Assert.Equal(1.7f, roots[1].GetComponent<Light>()!.intensity);
        // The mesh is stored as a reference to an asset, so reading gives back the very same
        // shared instance and not a copy.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Cube), roots[2].GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(new Vector3(2, 3, 4), roots[2].GetComponent<BoxCollider>()!.size);
        // The near plane was left at its default, and such values are not written.
        Assert.DoesNotContain("\"nearClipPlane\"", text);
    }

    [Fact]
    public void Unknown_primitive_paths_give_none()
    {
        Assert.Null(Assets.Load<Mesh>("Primitives/Teapot"));
        // The path is valid for a mesh, but the requested type has to match as well.
        Assert.Null(Assets.Load<Material>("Primitives/Cube"));
    }
}

public sealed class MaterialFileTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tarvel-mat").FullName;
    readonly HeadlessHost host;

    public MaterialFileTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Materials"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "Resources", "Materials", "Grass.mat.json"),
            """{"shader": "Standard", "color": [0.2, 0.6, 0.1], "floats": {"_Glossiness": 0.25}, "colors": {"_Tint": "red"}}""");
        File.WriteAllText(Path.Combine(root, "Resources", "Materials", "Broken.mat.json"), "{not json");
        // Created last, so that the content root already holds its files.
        host = new HeadlessHost(new EngineOptions { ContentRoot = root });
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Material_files_load_by_path_and_bad_ones_give_none()
    {
        var m = Assets.Load<Material>("Materials/Grass")!;
        Assert.Equal(0.6f, m.color.g, 4);
        // The file gives three colour numbers, and the missing alpha becomes 1.
        Assert.Equal(1f, m.color.a);
        Assert.Equal(0.25f, m.GetFloat("_Glossiness"));
        // The tint is given as a word and not as numbers; that entry is dropped while the rest of
        // the file still loads.
        Assert.False(m.HasProperty("_Tint"));
        // A second load returns the cached instance, so users of one path share one material.
        Assert.Same(m, Assets.Load<Material>("Materials/Grass"));
        Assert.Null(Assets.Load<Material>("Materials/Broken"));
    }
}
