namespace Tarvel.Engine;

/// <summary>The audio module's frame hooks: snapshot transitions, and moving the sounds on when no device pulls the mix.</summary>
internal sealed class AudioSystem : EngineSystem
{
    public override void Reset()
    {
        AudioEngine.Reset();
        AudioListener.ResetAll();
        AudioMixer.ResetAll();
    }

    public override void EndFrame()
    {
        float dt = Time.unscaledDeltaTime;
        AudioMixer.AdvanceAll(dt);
        AudioEngine.AdvanceFrame(dt);
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new AudioSystem());
}
