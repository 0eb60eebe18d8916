using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Plugs the physics step and its reset into the engine as soon as the engine assembly loads.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255 // the engine's own hook table is filled here on purpose
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        PhysicsHooks.Step = Physics.Simulate;
        EngineHost.RegisterStaticReset(Physics.ResetSettings);
    }
}
