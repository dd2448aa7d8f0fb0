using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The scene's camera shake: the engine's effect with nothing added.</summary>
public sealed class _CameraShake : CameraShake;
