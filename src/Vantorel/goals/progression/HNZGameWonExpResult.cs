/*
 * Gathers the experience of one won game; AddBonus fills a list that stays null until the first
 * bonus, and the getters compute from it on each call.
 */
namespace Vantorel.Goals;

/// <summary>The experience a won game added: its base and the bonuses applied.</summary>
public class HNZGameWonExpResult
{
    public enum BonusType { None = -1, XpEvent = 1, PerfectGame = 2, FirstWinOfTheDay = 3, FifthWinOfTheDay = 4, TenthWinOfTheDay = 5, Count = 6 }

    public readonly record struct Bonus(BonusType type, uint exp);

    public uint baseExpAdded;
    public List<Bonus>? bonusesApplied;

    public void AddBonus(Bonus bonus) => (bonusesApplied ??= new List<Bonus>()).Add(bonus);
    public void AddBonus(BonusType type, uint exp) => AddBonus(new Bonus(type, exp));

    public uint GetTotalExpApplied()
    {
        // Summing in ulong and capping prevents wrap-around: base 4294967290 plus a bonus of 10
        // gives 4294967295, not 4.
        ulong total = baseExpAdded;
        if (bonusesApplied is not null) foreach (var b in bonusesApplied) total += b.exp;
        return (uint)Math.Min(total, uint.MaxValue);
    }

    /// <summary>
    /// The highest enum number wins, so PerfectGame (2) with FifthWinOfTheDay (4) yields the
    /// latter; renumbering BonusType changes the priority.
    /// </summary>
    public BonusType GetPriorityBonusType()
        => bonusesApplied is null || bonusesApplied.Count == 0 ? BonusType.None : bonusesApplied.Max(b => b.type);

    /// <summary>
    /// Covers 2 to 5, so an XpEvent alone is no extra bonus.
    /// </summary>
    public static bool IsPriorityBonus(BonusType type) => type >= BonusType.PerfectGame && type <= BonusType.TenthWinOfTheDay;

    public bool HasExtraBonus() => IsPriorityBonus(GetPriorityBonusType());
}
