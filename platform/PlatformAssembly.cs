namespace Platform;

/// <summary>Desktop stand-ins for what lives outside the system.</summary>
internal static class PlatformAssembly { }
