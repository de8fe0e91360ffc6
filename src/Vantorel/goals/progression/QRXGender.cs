namespace Vantorel.Goals;

/// <summary>The gender of the title names the player chose.</summary>
public enum QRXGender { Unknown = 0, Female = 1, Male = 2 }
