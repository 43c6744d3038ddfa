using Raylib_cs;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// Streams the engine's audio mix to the sound device. Without a device (CI under Xvfb, no sound card) it logs once
/// and stays silent; the engine then moves its sounds on by frame time.
/// </summary>
internal static class RaylibAudio
{
    /// <summary>Frames per stream buffer (two are queued): about 43 ms at 48 kHz.</summary>
    const int BufferFrames = 2048;

    static readonly float[] block = new float[BufferFrames * 2];
    static AudioStream stream;
    static bool open, deviceOpen;

    public static void Open()
    {
        if (open) return;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            deviceOpen = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                GoSilent("no sound device could be opened");
                return;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)AudioSettings.outputSampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                GoSilent("the sound device refused the output stream");
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            open = true;
            AudioEngine.deviceDriven = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            GoSilent(e.Message);
        }
    }

    /// <summary>Called once per frame: tops up the device stream from the engine mix.</summary>
    public static unsafe void Pump()
    {
        if (!open) return;
        // Both buffers free means the device ran dry (a long frame); refill both, never more.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Mix(block, BufferFrames);
            for (int k = 0; k < block.Length; k++) block[k] = Math.Clamp(block[k], -1f, 1f);
            fixed (float* p = block) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public static void Close()
    {
        AudioEngine.deviceDriven = false;
        if (open)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            open = false;
        }
        if (deviceOpen)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    static void GoSilent(string why)
    {
        Log.Warning($"Audio: {why}; the game runs without sound");
        if (deviceOpen)
        {
            try { Raylib_cs.Raylib.CloseAudioDevice(); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            deviceOpen = false;
        }
        AudioEngine.deviceDriven = false;
    }
}
