namespace Scrapline.Engine.Scene;

/// <summary>One effect pool's copies at the moment of a <see cref="WorldDiagnostics"/> snapshot.</summary>
/// <param name="Name">The pool's name.</param>
/// <param name="Playing">Copies emitting or with particles alive.</param>
/// <param name="Idle">Copies waiting to be played.</param>
public readonly record struct EffectPoolCount(string Name, int Playing, int Idle);
