using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>Hooks the UI's static state into the host's reset, so each test and run starts clean.</summary>
internal static class UIStatics
{
#pragma warning disable CA2255 // the engine is one assembly: this is its own module's start-up
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.RegisterStaticReset(Reset);

    internal static void Reset()
    {
        Canvas.ResetAll();
        GraphicRaycaster.ResetAll();
        EventSystem.ResetAll();
        UIPass.ResetAll();
        TextMetrics.Reset();
    }
}
