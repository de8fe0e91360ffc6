/*
 * Lets the application manager save and load power-ups, always before the boosts.
 */
using Vantorel.Core;

namespace Vantorel.Game.Shell;

public interface IPowerUpManager : QRXISaveable, ISeam { }
