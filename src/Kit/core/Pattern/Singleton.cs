using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Pattern;

/// <summary>
/// A component that exists once per running game: <see cref="GetRuntimeInstance"/> finds it in the loaded scenes
/// or creates it on first request. A root singleton object survives scene loads.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component
{
    static T? instance;
    static readonly object lockInstance = new();
    static bool applicationIsQuitting;
    static readonly List<T> found = new();

    static Singleton() => KitStatics.Register(static () =>
    {
        lock (lockInstance)
        {
            instance = null;
            applicationIsQuitting = false;
        }
    });

    protected override void Awake()
    {
        instance = GetComponent<T>();
        if (transform.parent is null) SceneObject.KeepAcrossLoads(sceneObject);
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    /// <summary>The one instance, found or created; null once the application is quitting.</summary>
    public static T? GetRuntimeInstance()
    {
        if (applicationIsQuitting)
        {
            Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (lockInstance)
        {
            if (!instance.IsAlive())
            {
                World.FindObjectsOfType(found);
                if (found.Count > 0)
                {
                    instance = found[0];
                    if (found.Count > 1)
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }
                else
                {
                    var holder = new SceneObject();
                    instance = holder.AddComponent(typeof(T)) as T;
                    holder.name = string.Format("[Singleton] - {0}", typeof(T).Name);
                }
                found.Clear();
            }
            return instance;
        }
    }
}
