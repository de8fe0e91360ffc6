/*
 * Checks how the strip turns a data source into a title, a level label, an XP label and a bar
 * fill. The constructor loads an English table so the labels resolve to known text, and MakeStrip
 * wires a strip to bare components whose contents the tests read back. One test leaves the
 * progression seam unset and gets the fallback values; the other puts a FakeProgression there
 * before Init. After a change in the progression, ReloadViewData has to be called for the strip to
 * show it.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Tests.Services;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The map's progression strip over the framework progression, with and without it.</summary>
public sealed class SagaMapProgressionStripTests : IDisposable
{
    private readonly LocalizationFixture world = new();

    public SagaMapProgressionStripTests()
    {
        world.Table("EN", new()
        {
            ["HNZ_ANONYMOUS"] = "Anonymous", ["HNZ_PROGRESSION_BAR_LEVEL"] = "Level {0}", ["HNZ_PROGRESSION_BAR_XP"] = "{0}/{1} XP",
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A progression with settable numbers; the fields stay public so a test can change them after
    /// Init.
    /// </summary>
    private sealed class FakeProgression : ISagaMapProgression
    {
        public uint Since, Level = 7;
        public bool IsInitialized() => true;
        public string GetPlayerTitleWithLevel(bool getEnglish) => "Captain VII";
        public uint GetDeltaExpSinceLevel() => Since;
        public uint GetDeltaCurrentLevel() => Level;
        /// <summary>
        /// Linear on purpose, so the level that was asked for can be read from the result: 80 means
        /// level 8.
        /// </summary>
        public uint GetExpNeededForLevel(uint playerLevel) => playerLevel * 10;
    }

    private static (HNZSagaMapProgressionElement strip, Text title, Text level, Text xp, QRXHorizontalFill fill) MakeStrip()
    {
        var canvas = UIObjects.CreateCanvas("Canvas", new System.Numerics.Vector2(540, 960));
        Text Label(string name) => UIObjects.CreateRect(name, canvas.transform).gameObject.AddComponent<Text>();
        var strip = canvas.gameObject.AddComponent<HNZSagaMapProgressionElement>();
        var title = Label("title");
        var level = Label("level");
        var xp = Label("xp");
        strip.textCurrentTitle = title;
        // The localizing component sits on the same object as the Text, so the text it writes can
        // be read from level.
        strip.barLvlLabel = level.gameObject.AddComponent<LocalizeText>();
        strip.barXPLabel = xp.gameObject.AddComponent<LocalizeText>();
        var bar = UIObjects.CreateRect("bar", canvas.transform);
        var fill = bar.gameObject.AddComponent<QRXHorizontalFill>();
        strip.sliderXP = fill;
        return (strip, title, level, xp, fill);
    }

    [Fact]
    public void WithoutAProgression_TheStripShowsTheAnonymousTitle_Level1_And40Of100()
    {
        var (strip, title, level, xp, fill) = MakeStrip();
        strip.ReloadViewData(); // no source yet: nothing
        Assert.Equal("", title.text);
        strip.Init(new HNZSagaMapProgressionElementsDataSource());
        Assert.Equal(("Anonymous", "Level 1", "40/100 XP"), (title.text, level.text, xp.text));
        Assert.Equal(0.4f, fill.FillAmount, 5);
    }

    [Fact]
    public void WithAProgression_TheStripShowsItsTitleAndLevel_AndMoreThanNeededFillsTheBar()
    {
        var progression = new FakeProgression { Since = 30 };
        QRXSeam<ISagaMapProgression>.instance = progression;
        var (strip, title, level, xp, fill) = MakeStrip();
        var source = new HNZSagaMapProgressionElementsDataSource();
        strip.Init(source);
        // The XP needed is that of the next level: level 7 asks for level 8, and 8 * 10 = 80.
        Assert.Equal(("Captain VII", "Level 7", "30/80 XP"), (title.text, level.text, xp.text));
        Assert.Equal(30f / 80f, fill.FillAmount, 5);
        // Here the level is passed on unshifted: 5 * 10 = 50.
        Assert.Equal(50u, source.GetXpForLevel(5));

        progression.Since = 95;
        strip.ReloadViewData();
        // 95 of 80 would be about 1.19; the fill is capped at 1.
        Assert.Equal(1f, fill.FillAmount);
        // A need of zero gives a full bar instead of a division by zero.
        Assert.Equal(1f, HNZSagaMapProgressionElement.FillOf(3, 0));
    }
}
