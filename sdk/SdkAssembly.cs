/*
 * Declares one memberless static type that can be named, as in typeof, but never instantiated.
 */
namespace VexaWORKS;

internal static class SdkAssembly { }
