namespace Tarvel.Engine.Raylib;

/// <summary>Streams the engine's audio mix to the sound device.</summary>
internal static class RaylibAudio
{
    public static void Open()
    {
    }

    /// <summary>Called once per frame: tops up the device stream from the engine mix.</summary>
    public static void Pump()
    {
    }

    public static void Close()
    {
    }
}
