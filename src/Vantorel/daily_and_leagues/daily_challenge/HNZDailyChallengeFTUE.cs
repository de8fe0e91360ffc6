using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>The daily challenge's paginated help popup; it adds nothing to the paginated popup.</summary>
public class HNZDailyChallengeFTUEController : HNZPaginatedPopupController { }

/// <summary>
/// The daily challenge's help: three pages (a new challenge every day on the month's calendar, a won day's crown,
/// the monthly trophies) with the month's pictures, laid out by the game's paginated-popup look
/// (<see cref="IPaginatedPopupLook"/>) at <see cref="TemplatePath"/>. The calendar popup's first showing and its
/// help button show it (the owner's help action); its close button and the back key close it.
/// </summary>
public static class HNZDailyChallengeFTUE
{
    public const string TemplatePath = "UI/DailyChallenge/FTUE";

    private static readonly RuntimeLocal<bool> registered = new();

    /// <summary>The pages in order: each text with the picture (of the month of <paramref name="today"/>) that goes with it.</summary>
    public static HNZPaginatedPopupPageContent[] Pages(HNZDailyChallengeManager manager, DateTime today)
    {
        var month = (QRXMonth)today.Month;
        Sprite? Picture(QRXAsset<Texture>? asset) => asset?.asset is { } texture ? Sprite.Create(texture) : null;
        var trophyTint = manager.trophies?.goldColor ?? Color.White;
        return new[]
        {
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_FTUE_1, CalendarPicture(today), Color.White),
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_FTUE_2, Picture(manager.uiImages?.LoadImageForDayStatus(HNZDailyChallengeDayStatus.CompletedOnTime)), Color.White),
            new HNZPaginatedPopupPageContent(LocKey.HNZ_DAILY_CHALLENGE_INTRO_BODY, Picture(manager.trophies?.LoadTrophyTexture(month)), trophyTint),
        };
    }

    /// <summary>
    /// A small page of the month of <paramref name="today"/> in the theme's colours: a title band over the
    /// Sunday-first grid of its days, the days before today crowned (a gold disc), today ringed, the later days faint.
    /// </summary>
    public static Sprite CalendarPicture(DateTime today)
    {
        const int W = 300, H = 300, Edge = 6, Band = 50, Gap = 4;
        var pixels = new Color[W * H];
        void Paint(float x0, float y0, float x1, float y1, float radius, Color color)
        {
            // y from the top; a one-pixel soft edge, laid over what is there.
            for (int y = Math.Max(0, (int)y0); y < Math.Min(H, (int)MathF.Ceiling(y1)); y++)
                for (int x = Math.Max(0, (int)x0); x < Math.Min(W, (int)MathF.Ceiling(x1)); x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float cx = Math.Clamp(px, x0 + radius, MathF.Max(x0 + radius, x1 - radius)), cy = Math.Clamp(py, y0 + radius, MathF.Max(y0 + radius, y1 - radius));
                    float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius;
                    float a = Math.Clamp(0.5f - d, 0f, 1f) * color.A;
                    if (a <= 0f) continue;
                    ref var c = ref pixels[(H - 1 - y) * W + x];
                    float outA = a + c.A * (1f - a);
                    c = new Color((color.R * a + c.R * c.A * (1f - a)) / outA, (color.G * a + c.G * c.A * (1f - a)) / outA, (color.B * a + c.B * c.A * (1f - a)) / outA, outA);
                }
        }
        Paint(0, 0, W, H, 26, ThemeTokens.PanelRim);
        Paint(Edge, Edge, W - Edge, H - Edge, 22, ThemeTokens.PanelFace);
        Paint(Edge, Edge, W - Edge, Edge + Band, 22, ThemeTokens.PremiumFace);
        Paint(Edge, Edge + Band / 2f, W - Edge, Edge + Band, 0, ThemeTokens.PremiumFace);
        int first = (int)new DateTime(today.Year, today.Month, 1).DayOfWeek, days = DateTime.DaysInMonth(today.Year, today.Month);
        float left = Edge + 8, top = Edge + Band + 8, cell = (W - 2 * left) / 7f, row = (H - Edge - 8 - top) / 6f;
        for (int day = 1; day <= days; day++)
        {
            int slot = first + day - 1;
            float x0 = left + slot % 7 * cell + Gap / 2f, y0 = top + slot / 7 * row + Gap / 2f, x1 = x0 + cell - Gap, y1 = y0 + row - Gap;
            if (day == today.Day) Paint(x0 - 3, y0 - 3, x1 + 3, y1 + 3, 9, ThemeTokens.PremiumFace);
            var face = day == today.Day ? ThemeTokens.SecondaryFace : new Color(ThemeTokens.PanelInset.R, ThemeTokens.PanelInset.G, ThemeTokens.PanelInset.B, day < today.Day ? 1f : 0.55f);
            Paint(x0, y0, x1, y1, 6, face);
            if (day < today.Day)
            {
                float r = MathF.Min(x1 - x0, y1 - y0) * 0.3f, mx = (x0 + x1) / 2f, my = (y0 + y1) / 2f;
                Paint(mx - r, my - r, mx + r, my + r, r, ThemeTokens.NumberText);
            }
        }
        var texture = new Texture2D(W, H) { Name = "dc_help_calendar" };
        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>
    /// Shows the help from its first page, over what is shown; <paramref name="onClosed"/> runs once it has been
    /// closed. Nothing is shown (and null returned) without an interface manager, or while no look is registered
    /// (logged).
    /// </summary>
    public static HNZDailyChallengeFTUEController? Show(HNZDailyChallengeManager manager, Action? onClosed = null)
    {
        if (QRXUIManager.instance is not { } ui) return null;
        if (!registered.Value)
        {
            if (QRXSeam<IPaginatedPopupLook>.instance is not { } look)
            {
                QRXLogger.LogWarning("Daily challenge: no paginated popup look is registered; the help is not shown.");
                return null;
            }
            look.RegisterTemplate<HNZDailyChallengeFTUEController, HNZPaginatedPopupElements>(EngineRuntime.Current.Resources, TemplatePath,
                Pages(manager, manager.timeProvider?.currentTime ?? QRXDateTime.Now));
            registered.Value = true;
        }
        var help = ui.InstantiateMultiLayoutUI<HNZDailyChallengeFTUEController>(new QRXStringBackedAsset(TemplatePath));
        if (help is null) return null;
        help.SetHeader(LocKey.HNZ_HOW_TO_PLAY);
        help.SetOnCloseButtonPressed(() => ui.DismissView(help, null, onClosed, true, true, true));
        help.ShowPage(0);
        ui.ShowView(help);
        return help;
    }
}
