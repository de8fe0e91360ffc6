/*
 * Lets the application manager save and load boosts, always after the power-ups.
 */
using Vantorel.Core;

namespace Vantorel.Game.Shell;

public interface IBoostManager : QRXISaveable, ISeam { }
