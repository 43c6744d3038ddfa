namespace Tarvel.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera. The first enabled listener is used; with none, the main camera
/// hears, and with no camera either, the world origin facing +z.
/// </summary>
public sealed class AudioListener : ToggleComponent
{
    static readonly List<AudioListener> enabledListeners = new();
    static float masterVolume = 1f;

    /// <summary>Master volume 0..1 of everything heard.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>While true the mix is silent and every sound holds its place.</summary>
    public static bool pause { get; set; }

    internal static AudioListener? Current => enabledListeners.Count > 0 ? enabledListeners[0] : null;

    internal override void EngineEnable() => enabledListeners.Add(this);

    internal override void EngineDisable() => enabledListeners.Remove(this);

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map) { }

    internal static void ResetAll()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
        pause = false;
    }
}
