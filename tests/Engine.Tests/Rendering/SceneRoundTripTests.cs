/*
 * Writes a camera and a cube with non-default settings to scene text, destroys both, and compares
 * the objects read back. Values derived from the screen must stay out of the text, and writing
 * must leave the shared material alone.
 */
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class RenderingSceneFileTests : IDisposable
{
    readonly HeadlessHost host = new(new EngineOptions { Width = 1280, Height = 720 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Cameras_and_renderers_round_trip_without_freezing_the_aspect_or_copying_materials()
    {
        var eye = new SceneObject("Eye");
        var cam = eye.AddComponent<Camera>();
        cam.rect = new Rect(0f, 0f, 0.5f, 1f);
        cam.orthographic = true;
        cam.orthographicSize = 7f;
        var box = Primitives.Create(PrimitiveType.Cube, "Crate");
        var r = box.GetComponent<MeshRenderer>()!;
        r.shadowCastingMode = ShadowCastingMode.ShadowsOnly;
        r.sortingOrder = 3;
        var shared = r.sharedMaterial;

        string text = SceneFile.Write([eye, box]);
        Assert.Same(shared, r.sharedMaterial);
        Assert.DoesNotContain("\"aspect\"", text);
        Assert.DoesNotContain("\"pixelRect\"", text);
        // With the originals gone, the values checked below can come from the text alone.
        EngineObject.DestroyImmediate(eye);
        EngineObject.DestroyImmediate(box);

        var roots = SceneFile.Read(text);
        var cam2 = roots[0].GetComponent<Camera>()!;
        Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), cam2.rect);
        Assert.True(cam2.orthographic);
        Assert.Equal(7f, cam2.orthographicSize);
        Screen.SetSize(1000, 1000);
        // Half of a 1000 by 1000 screen is 500 by 1000, so 0.5. An aspect frozen at 1280 by 720
        // would give 640 / 720, about 0.89.
        Assert.Equal(0.5f, cam2.aspect, 4);
        var r2 = roots[1].GetComponent<MeshRenderer>()!;
        Assert.Equal(ShadowCastingMode.ShadowsOnly, r2.shadowCastingMode);
        Assert.Equal(3, r2.sortingOrder);
    }
}
