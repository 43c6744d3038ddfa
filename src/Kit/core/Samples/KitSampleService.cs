using NimbrelFPSRuntime.CoreModules.Pattern;

namespace NimbrelFPSRuntime.Samples;

/// <summary>The kit sample scene's one service: placed in the scene, found by every request and kept across loads.</summary>
public sealed class KitSampleService : Singleton<KitSampleService>;
