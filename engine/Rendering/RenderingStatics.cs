using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>Hooks the rendering and audio modules' static state into the host's reset, so each test starts clean.</summary>
internal static class RenderingStatics
{
#pragma warning disable CA2255 // the engine is one assembly: this is its own module's start-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.RegisterStaticReset(Reset);

    internal static void Reset()
    {
        RenderRegistry.cameras.Clear();
        RenderRegistry.lights.Clear();
        RenderRegistry.renderers.Clear();
        RenderSettings.Reset();
        RenderTexture.active = null;
        UiDrawList.ResetPainters();
        UiDrawList.frame.Clear();
        Audio.AudioMixer.Reset();
        Audio.AudioListener.Reset();
    }
}
