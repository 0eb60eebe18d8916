using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Clears the virtual-camera registry with the rest of the engine's static state.</summary>
internal static class CamerasModule
{
#pragma warning disable CA2255 // the engine's own reset table is filled here on purpose
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.RegisterStaticReset(() => { VirtualCamera.ResetRegistry(); CameraBrain.liveCamera = null; });
}
