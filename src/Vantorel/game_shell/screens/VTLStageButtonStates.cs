using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>The look states of a stage button, by name and by their stable hash (computed once).</summary>
public static class VTLStageButtonStates
{
    public const string Locked = "StageButton_Locked";
    public const string Unlock = "StageButton_Unlock";
    public const string Current = "StageButton_Current";
    public const string Pass = "StageButton_Pass";
    public const string Passed = "StageButton_Passed";

    public static readonly int LockedHash = StringToHash(Locked);
    public static readonly int UnlockHash = StringToHash(Unlock);
    public static readonly int CurrentHash = StringToHash(Current);
    public static readonly int PassHash = StringToHash(Pass);
    public static readonly int PassedHash = StringToHash(Passed);

    /// <summary>The same number for the same name in every run (FNV-1a over the UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public static string NameOf(int hash) =>
        hash == LockedHash ? Locked : hash == UnlockHash ? Unlock : hash == CurrentHash ? Current : hash == PassHash ? Pass : hash == PassedHash ? Passed : "";
}
