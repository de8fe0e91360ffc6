using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Powerups;

/// <summary>The clock boost windows are measured against: the server clock once one is connected, else the core's clock.</summary>
public static class VTLBoostClock
{
    public static DateTime Now => QRXSeam<IServerTimeManager>.instance?.currentTime ?? QRXDateTime.Now;
}

/// <summary>
/// The unlimited boost windows: while a boost's window runs the boost is free. One window per boost of the
/// collection, measured against <see cref="VTLBoostClock"/>, never more than <see cref="MaxWindowMinutes"/> ahead of
/// now, saved under the boost's name (the end) and the name followed by <see cref="KEY_UNLIMITED_BOOST_TOTAL_SUFFIX"/>
/// (the minutes granted to the window, as ticks). Fills the boost seams of the game flow and of the rewards.
/// </summary>
public class VTLBoostManager : QRXSingletonManagerBehaviour<VTLBoostManager>, IBoostManager, IBoostSelection, VTLIBoostRewardReceiver, IUnlimitedBoostWindows
{
    public const string KEY_UNLIMITED_BOOST_TOTAL_SUFFIX = "_UnlimitedTotal";
    public const int MaxWindowMinutes = 60;

    public VTLBoostConfigCollection? boostConfigurations;
    public readonly Dictionary<BoostType, DateTime> unlimitedBoosts = new();
    public readonly Dictionary<BoostType, TimeSpan> unlimitedBoostTotals = new();

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        QRXSeam<IBoostManager>.instance = this;
        QRXSeam<IBoostSelection>.instance = this;
        QRXSeam<VTLIBoostRewardReceiver>.instance = this;
        QRXSeam<IUnlimitedBoostWindows>.instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QRXSeam<IBoostManager>.instance, this)) QRXSeam<IBoostManager>.instance = null;
        if (ReferenceEquals(QRXSeam<IBoostSelection>.instance, this)) QRXSeam<IBoostSelection>.instance = null;
        if (ReferenceEquals(QRXSeam<VTLIBoostRewardReceiver>.instance, this)) QRXSeam<VTLIBoostRewardReceiver>.instance = null;
        base.OnDestroy();
    }

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    /// <summary>The four boosts of the collection, in its order, that are set.</summary>
    public IEnumerable<VTLBoostConfigurationBase> GetAllConfigurations() =>
        boostConfigurations?.GetAllConfigurations().OfType<VTLBoostConfigurationBase>() ?? Enumerable.Empty<VTLBoostConfigurationBase>();

    private void FillMaps()
    {
        foreach (var config in GetAllConfigurations())
        {
            unlimitedBoosts.TryAdd(config.boostType, DateTime.MinValue);
            unlimitedBoostTotals.TryAdd(config.boostType, TimeSpan.Zero);
        }
    }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        FillMaps();
        foreach (var config in GetAllConfigurations())
        {
            unlimitedBoosts[config.boostType] = argReader.GetDateTime(config.boostName, DateTime.MinValue);
            long ticks = argReader.GetLong(config.boostName + KEY_UNLIMITED_BOOST_TOTAL_SUFFIX, 0);
            if (ticks < 0)
            {
                QRXLogger.LogError($"VTLBoostManager - the stored total of {config.boostName} is negative; it reads 0");
                ticks = 0;
            }
            unlimitedBoostTotals[config.boostType] = TimeSpan.FromTicks(ticks);
        }
    }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        foreach (var config in GetAllConfigurations())
        {
            argWriter.SetDateTime(config.boostName, unlimitedBoosts.GetValueOrDefault(config.boostType, DateTime.MinValue));
            argWriter.SetLong(config.boostName + KEY_UNLIMITED_BOOST_TOTAL_SUFFIX, unlimitedBoostTotals.GetValueOrDefault(config.boostType).Ticks);
        }
    }

    /// <summary>The window runs while its end lies strictly after now.</summary>
    public bool IsUnlimitedBoost(BoostType boostType) =>
        unlimitedBoosts.TryGetValue(boostType, out var end) && end > VTLBoostClock.Now;

    public bool IsUnlimitedBoost(VTLBoostConfigurationBase boost) => IsUnlimitedBoost(boost.boostType);

    /// <summary>
    /// Extends the window by the minutes (a window that is not running starts now with a total of 0); the end is cut
    /// to an hour from now, the total counts the full minutes. A boost without a window is logged and left alone.
    /// </summary>
    public void AddUnlimitedBoostTime(BoostType boostType, int minutesToAdd)
    {
        FillMaps();
        if (!unlimitedBoosts.TryGetValue(boostType, out var end))
        {
            QRXLogger.LogError($"VTLBoostManager - {boostType} has no unlimited window; {minutesToAdd} minutes are not added");
            return;
        }
        var now = VTLBoostClock.Now;
        var total = unlimitedBoostTotals.GetValueOrDefault(boostType);
        if (end <= now)
        {
            total = TimeSpan.Zero;
            end = now;
        }
        end = end.AddMinutes(minutesToAdd);
        if (end - now > TimeSpan.FromMinutes(MaxWindowMinutes)) end = now.AddMinutes(MaxWindowMinutes);
        unlimitedBoostTotals[boostType] = total + TimeSpan.FromMinutes(minutesToAdd);
        unlimitedBoosts[boostType] = end;
    }

    void VTLIBoostRewardReceiver.AddUnlimitedBoostMinutes(BoostType boostType, int minutes) => AddUnlimitedBoostTime(boostType, minutes);

    /// <summary>The minutes granted to the running window; 0 when none runs.</summary>
    bool IUnlimitedBoostWindows.TryGetUnlimitedWindow(BoostType type, out float minutesLeft, out float durationMinutes)
    {
        minutesLeft = GetUnlimitedBoostTimeLeftFloat(type);
        durationMinutes = GetUnlimitedBoostTimeDuration(type);
        return IsUnlimitedBoost(type);
    }

    public float GetUnlimitedBoostTimeDuration(BoostType boostType) =>
        IsUnlimitedBoost(boostType) ? (float)unlimitedBoostTotals.GetValueOrDefault(boostType).TotalMinutes : 0f;

    /// <summary>The minutes left of the running window, with fractions; 0 when none runs.</summary>
    public float GetUnlimitedBoostTimeLeftFloat(BoostType boostType) =>
        IsUnlimitedBoost(boostType) ? (float)(unlimitedBoosts[boostType] - VTLBoostClock.Now).TotalMinutes : 0f;

    /// <summary>The time left as "mm:ss" (whole minutes, then seconds, each of at least two digits); empty when none runs.</summary>
    public string GetUnlimitedBoostTimeLeft(BoostType boostType)
    {
        if (!IsUnlimitedBoost(boostType)) return "";
        return FormatTimeLeft(unlimitedBoosts[boostType] - VTLBoostClock.Now);
    }

    public static string FormatTimeLeft(TimeSpan left)
    {
        long minutes = (long)Math.Floor(left.TotalMinutes);
        return $"{minutes:00}:{left.Seconds:00}";
    }

    /// <summary>Ends every window.</summary>
    public void ResetAllUnlimitedBoosts()
    {
        foreach (var type in unlimitedBoosts.Keys.ToList()) unlimitedBoosts[type] = DateTime.MinValue;
    }

    /// <summary>The boost's start-of-stage hook.</summary>
    public void OnGameStart(VTLBoostConfigurationBase boost) => boost.OnGameStart();
}
