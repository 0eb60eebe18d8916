using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>Clears the particle-system registry with the rest of the engine's static state.</summary>
internal static class ParticlesModule
{
#pragma warning disable CA2255 // the engine's own reset table is filled here on purpose
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => EngineHost.RegisterStaticReset(ParticleSystem.ResetRegistry);
}
