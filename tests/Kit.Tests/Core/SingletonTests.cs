/*
 * Follows a singleton component from its creation on first request to the end of its world. A
 * request returns the known instance, searches the world if that one is gone, and creates a new
 * object if the search finds nothing. Instances on root objects move to the persistent scene,
 * while those on child objects stay where they are. The known instance and the quit state outlast
 * single calls, so each test starts its own `KitHost`.
 */
using NimbrelFPSRuntime.CoreModules.Pattern;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class SingletonTests
{
    /// <summary>
    /// The short name of this type ends up in the created object's name, and its full name, with a
    /// plus sign for nesting, in the quit warning. Renaming it breaks both expected texts.
    /// </summary>
    public sealed class Service : Singleton<Service>;

    const string Duplicate = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    [Fact]
    public void First_request_creates_a_kept_instance_and_later_requests_return_it()
    {
        using var host = KitHost.Start();
        var first = Singleton<Service>.GetRuntimeInstance();
        Assert.NotNull(first);
        Assert.Equal("[Singleton] - Service", first.sceneObject.name);
        Assert.Same(Scenes.persistent, first.sceneObject.scene);
        Assert.Same(first, Service.GetRuntimeInstance());
        Assert.Single(World.FindObjectsOfType<Service>());

        // Loading a scene replaces the active one, and the instance survives because it lives in
        // the persistent scene.
        Scenes.SetBuildList(["kit-sample"]);
        Scenes.LoadScene("kit-sample");
        Assert.Equal("kit-sample", Scenes.active.name);
        Assert.True(first.IsAlive());
        Assert.Same(first, Service.GetRuntimeInstance());
    }

    [Fact]
    public void A_search_that_finds_two_takes_the_first_and_logs_the_error_once()
    {
        using var host = KitHost.Start();
        using var log = new LogRecorder();
        var a = new SceneObject("a").AddComponent<Service>();
        new SceneObject("b").AddComponent<Service>();
        // The newest one takes the place in its creation hook; once it is gone the next request searches.
        EngineObject.DestroyImmediate(new SceneObject("c").AddComponent<Service>().sceneObject);
        Assert.Same(a, Service.GetRuntimeInstance());
        // The second request finds the instance already known and does not search again, so the
        // error is logged only once.
        Assert.Same(a, Service.GetRuntimeInstance());
        Assert.Equal(1, log.Count(Duplicate));

        // A newly added component takes over at once, although "a" is still alive.
        var later = new SceneObject("d").AddComponent<Service>();
        Assert.Same(later, Service.GetRuntimeInstance());
    }

    [Fact]
    public void A_child_singleton_stays_in_its_scene()
    {
        using var host = KitHost.Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var service = child.AddComponent<Service>();
        // Only a root object can be moved to another scene by itself, so the child stays with its
        // parent.
        Assert.Same(Scenes.active, service.sceneObject.scene);
        Assert.Same(service, Service.GetRuntimeInstance());
    }

    [Fact]
    public void After_quit_every_request_warns_and_gives_nothing_until_a_new_world_starts()
    {
        const string warning = "[Singleton] Instance 'NimbrelFPSRuntime.Tests.Core.SingletonTests+Service' already destroyed on application quit. Won't create again - returning null.";
        using var log = new LogRecorder();
        // Disposing the host at the end of this block ends the world, and that counts as the
        // application quitting.
        using (var host = KitHost.Start())
        {
            Assert.NotNull(Service.GetRuntimeInstance());
        }
        Assert.Null(Service.GetRuntimeInstance());
        Assert.Null(Service.GetRuntimeInstance());
        // Each refused request logs its own warning, so two requests give two.
        Assert.Equal(2, log.Count(warning));
        using var next = KitHost.Start();
        Assert.NotNull(Service.GetRuntimeInstance());
    }
}
