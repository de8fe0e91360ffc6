namespace Vantorel.Core;

// What the boot loading screen (and the play field's texts) use of neighbours that later parts of the system
// build: each an interface of exactly the operations called, reached through QRXSeam<T>.instance. While a slot is
// empty the step that needs it is skipped, or the answer below is used.

/// <summary>The privacy regime of the player.</summary>
public enum QRXUserDataRightsDesignation { None = 0, GDPR = 1, CCPA = 2 }
