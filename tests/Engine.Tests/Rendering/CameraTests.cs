/*
 * Checks the camera's projection maths, viewport rectangle, frustum planes, on-demand rendering
 * and draw order against a headless 1280x720 host. xUnit builds a new instance of the class for
 * each test, so each test has its own host, which Dispose tears down afterwards. Make supplies a
 * camera with a 60 degree field of view, and the expected pixel values follow from that angle and
 * the host size, so changing either breaks them.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new(new EngineOptions { Width = 1280, Height = 720 });

    public void Dispose() => host.Dispose();

    static Camera Make()
    {
        var cam = new SceneObject("Eye").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_to_screen_keeps_plus_x_on_the_right_and_plus_y_up()
    {
        var cam = Make();
        // Half of the 60 degree vertical field of view is 30 degrees, so t is about 0.577. At
        // depth 10 the view reaches 5.77 up and 5.77 * 1280 / 720 = 10.26 sideways, and those two
        // points must land on y 720 and x 1280.
        float t = MathF.Tan(MathF.PI / 6f);
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(1280, 360, 10), cam.WorldToScreenPoint(new Vector3(10 * t * 1280f / 720f, 0, 10)), 0.05f);
        Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, 10 * t, 10)), 0.05f);
        // Behind the camera the depth is negative.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        // Turned to look along +x, the old +z side is on the left.
        cam.transform.rotation = Quat.Euler(0, 90, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 5)).X < 640);
    }

    [Fact]
    public void Screen_rays_and_world_points_round_trip()
    {
        var cam = Make();
        cam.transform.position = new Vector3(3, 2, -4);
        cam.transform.rotation = Quat.Euler(20, 35, 0);
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(cam.transform.forward, ray.direction);
        Near(cam.transform.position, ray.origin);
        foreach (var p in new[] { new Vector3(1, 1, 5), new Vector3(-2, 0.5f, 8), new Vector3(6, 3, 2) })
        {
            var s = cam.WorldToScreenPoint(p);
            // WorldToScreenPoint leaves the view depth in Z, and ScreenToWorldPoint needs it to
            // recover p. The pixel alone only gives a ray.
            Near(p, cam.ScreenToWorldPoint(s), 2e-3f);
            var r = cam.ScreenPointToRay(s);
            Near(Vector3.Normalize(p - r.origin), r.direction);
        }

        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.rotation = Quaternion.Identity;
        cam.transform.position = Vector3.Zero;
        // orthographicSize is half the view height, so y = 5 with size 5 is the top edge, viewport
        // y 1.
        Near(new Vector3(0.5f, 1f, 3f), cam.WorldToViewportPoint(new Vector3(0, 5, 3)));
        var o = cam.ViewportPointToRay(new Vector3(1f, 0.5f, 0));
        // Orthographic rays share one direction and differ in origin. Viewport x 1 starts half a
        // view width to the right, 5 * 1280 / 720 = 8.89.
        Near(new Vector3(5f * 1280f / 720f, 0, 0), o.origin);
        Near(Vector3.UnitZ, o.direction);
    }

    [Fact]
    public void Viewport_rect_sets_pixel_rect_and_aspect_and_frustum_planes_face_inward()
    {
        var cam = Make();
        cam.rect = new Rect(0.5f, 0f, 0.75f, 1f);
        // The rect asks for 0.5 + 0.75 = 1.25 screen widths and is cut at the right edge, leaving
        // 640 pixels instead of 960. The view centre then sits at 640 + 320 = 960.
        Assert.Equal(new Rect(640, 0, 640, 720), cam.pixelRect);
        Assert.Equal(640f / 720f, cam.aspect, 4);
        Near(new Vector3(960, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));

        var planes = cam.CalculateFrustumPlanes();
        Assert.All(planes, p => Assert.True(Vector3.Dot(p.Normal, new Vector3(0, 0, 10)) + p.D > 0f));
        // Index 4 is the near plane and index 5 the far plane: a point at depth 0.1 is outside the
        // first, one at 2000 outside the second.
        Assert.True(Vector3.Dot(planes[4].Normal, new Vector3(0, 0, 0.1f)) + planes[4].D < 0f);
        Assert.True(Vector3.Dot(planes[5].Normal, new Vector3(0, 0, 2000)) + planes[5].D < 0f);
    }

    [Fact]
    public void Render_to_texture_on_demand_reads_back_a_fixed_block_headless()
    {
        var cam = Make();
        cam.enabled = false;
        var rt = RenderTexture.GetTemporary(64, 64, 24);
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        cam.Render();
        Assert.Equal(64f / 64f, cam.aspect);

        // ReadPixels takes its pixels from RenderTexture.active, so the target is made active for
        // the read and the earlier value, null here, is put back.
        var before = RenderTexture.active;
        RenderTexture.active = rt;
        var portrait = new Texture2D(64, 64, TextureFormat.RGBA32, false);
        portrait.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
        portrait.Apply();
        RenderTexture.active = before;
        Assert.Null(RenderTexture.active);
        Assert.Equal((Color32)new Color(0.2f, 0.4f, 0.6f, 1f), portrait.GetPixel(10, 50));

        RenderTexture.ReleaseTemporary(rt);
        // A released texture is handed out again for a request of the same size. While it is out,
        // a second request must get a different one.
        Assert.Same(rt, RenderTexture.GetTemporary(64, 64, 24));
        Assert.NotSame(rt, RenderTexture.GetTemporary(64, 64, 24));
    }

    [Fact]
    public void Cameras_draw_targets_first_then_by_depth_and_main_is_the_first_tagged()
    {
        var a = Make();
        a.depth = 5;
        var b = Make();
        b.depth = -1;
        b.sceneObject.tag = "MainCamera";
        var c = Make();
        c.depth = 10;
        c.targetTexture = new RenderTexture(32, 32);
        var off = Make();
        off.enabled = false;
        host.Step();
        Assert.Same(b, Camera.main);
        // c has the highest depth yet goes first because it draws to a texture. The screen cameras
        // follow by depth, b at -1 and then a at 5.
        Assert.Equal([c, b, a], new[] { a, b, c }.OrderBy(x => x.renderList.Sequence));
        Assert.All(new[] { a, b, c }, x => Assert.Equal(Time.frameCount, x.renderList.frame));
        Assert.Equal(0, off.renderList.frame);
    }
}
