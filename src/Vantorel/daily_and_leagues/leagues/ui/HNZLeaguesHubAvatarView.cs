using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.DailyAndLeagues;

/// <summary>An avatar: a coloured disc with the first letter of the name.</summary>
public sealed class HNZLeaguesHubAvatarView : MonoBehaviour
{
    public Image? avatarIcon;
    public Text? initial;

    /// <summary>Shows the avatar picture of that name (its colour), with the name's first letter.</summary>
    public void SetAvatarSprite(string? avatar, string? name = null)
    {
        if (avatarIcon is not null) avatarIcon.color = HNZLeaguesStyle.ColorOf(avatar, HNZLeaguesStyle.AvatarColors);
        if (initial is not null) initial.text = string.IsNullOrEmpty(name) ? "" : char.ToUpper(name![0], CultureInfo.InvariantCulture).ToString();
    }

    /// <summary>An empty seat: a plain disc, no letter.</summary>
    public void Clear()
    {
        if (avatarIcon is not null) avatarIcon.color = EmptyColor;
        if (initial is not null) initial.text = "";
    }

    public static readonly Color EmptyColor = ThemeTokens.PanelInset;

    public static HNZLeaguesHubAvatarView Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UIObjects.CreateRect(name, parent, anchor, anchor, position, new Vector2(size, size));
        HNZLeaguesStyle.Layer(root, "Ring", Color.White, HNZLeaguesStyle.Round);
        var view = root.gameObject.AddComponent<HNZLeaguesHubAvatarView>();
        view.avatarIcon = HNZLeaguesStyle.Layer(root, "Icon", HNZLeaguesStyle.AvatarColors[0], HNZLeaguesStyle.Round, size * 0.06f);
        view.initial = HNZLeaguesStyle.Label(root, "Initial", (int)(size * 0.5f), Color.White);
        return view;
    }
}
