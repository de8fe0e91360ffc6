using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Tests.Services;

/// <summary>
/// A deletion of the local data (a withdrawal of consent, a deletion request) takes from the data folder what the
/// support desk and the platform stand-ins keep there besides the saves: the support conversation, the analytics
/// logs and the device identifier; what is written afterwards follows whether saving stays allowed.
/// </summary>
public sealed class LocalDataDeletionTests : InstalledGameTest
{
    /// <summary>The device identifier is the process's: each case reads its own from its own data folder.</summary>
    public LocalDataDeletionTests() => AndroidSecureSettings.Reset();

    public override void Dispose()
    {
        AndroidSecureSettings.Reset();
        base.Dispose();
    }

    private string Data(string file) => Path.Combine(world.DataFolder, file);

    private static IEnumerable<string> AnalyticsLogs(string folder) =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("analytics-", StringComparison.Ordinal));

    [Theory]
    [InlineData(false)] // consent withdrawn: nothing is kept any more this run
    [InlineData(true)]
    public void TheDeletion_TakesTheConversationTheAnalyticsLogsAndTheDeviceId(bool savingAllowedAfter)
    {
        world.StartAsTheProgramDoes();
        var desk = Assert.IsType<QRXLocalSupportDesk>(QRXCustomerServiceManager.instance!.desk);
        Assert.True(desk.OpenConversation().Add("Where are my diamonds?", 1000, out bool kept) && kept);
        File.WriteAllText(Data(QRXSupportConversation.FileName + ".bad"), "an earlier file set aside");
        string id = QRXUserDeviceInfo.GetAndroidID();
        UsageEventLog.Flush(host);
        Assert.True(File.Exists(Data(QRXSupportConversation.FileName)));
        Assert.True(File.Exists(Data(AndroidSecureSettings.IdFileName)));
        Assert.NotEmpty(AnalyticsLogs(world.DataFolder));

        QRXAppManager.instance!.DeleteLocalData(savingAllowedAfter);
        Assert.False(File.Exists(Data(QRXSupportConversation.FileName)));
        Assert.False(File.Exists(Data(QRXSupportConversation.FileName + ".bad")));
        Assert.False(File.Exists(Data(AndroidSecureSettings.IdFileName)));
        Assert.Empty(AnalyticsLogs(world.DataFolder));

        // Afterwards: the conversation starts empty, the run keeps its identifier in memory only, and the conversation
        // and the analytics are kept again only while saving is allowed.
        var conversation = desk.OpenConversation();
        Assert.Empty(conversation.Messages);
        Assert.True(conversation.Add("Still there?", 2000, out kept));
        Assert.Equal(savingAllowedAfter, kept);
        Assert.Equal(savingAllowedAfter, File.Exists(Data(QRXSupportConversation.FileName)));
        QRXAnalyticsManager.instance!.LogEvent(new VTLAnalyticEvents.PauseClick());
        UsageEventLog.Flush(host);
        Assert.Equal(savingAllowedAfter, AnalyticsLogs(world.DataFolder).Any());
        Assert.Equal(id, AndroidSecureSettings.GetString(AndroidSecureSettings.ANDROID_ID));
        Assert.False(File.Exists(Data(AndroidSecureSettings.IdFileName)));
    }
}
