/*
 * Selects which provider OrbalonMusicProvider forwards to.
 */
namespace Vantorel.Game.Shell;

/// <summary>
/// An unset field reads as GameplayNormal, the zero value.
/// </summary>
public enum OrbalonMusicMode { GameplayNormal = 0, GameplayChallenge = 1, SagaMap = 2 }
