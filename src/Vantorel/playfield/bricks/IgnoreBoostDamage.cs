using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Marker: damage of type <see cref="DamageType.Boost"/> is ignored.</summary>
public sealed class IgnoreBoostDamage : MonoBehaviour { }
