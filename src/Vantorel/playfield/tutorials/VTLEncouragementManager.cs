using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Cheers the player with a floating text for every <see cref="numBricksPerEncouragment"/> bricks destroyed within one
/// volley. The texts appear at random in a box over the lower play field, in a random colour of the chapter's palette;
/// one that would cover a text still showing moves to the nearest clear row of the box.
/// </summary>
public class VTLEncouragementManager : MonoBehaviour, IStageEncouragement
{
    /// <summary>The text keys of the messages, in order.</summary>
    public static readonly IReadOnlyList<LocKey> MessageKeys = new[]
    {
        LocKey.POPUP_TEXT_BIG_0, LocKey.POPUP_TEXT_BIG_1, LocKey.POPUP_TEXT_BIG_2, LocKey.POPUP_TEXT_BIG_3, LocKey.POPUP_TEXT_BIG_4, LocKey.POPUP_TEXT_BIG_5,
        LocKey.POPUP_TEXT_MID_0, LocKey.POPUP_TEXT_MID_1, LocKey.POPUP_TEXT_MID_2, LocKey.POPUP_TEXT_MID_3, LocKey.POPUP_TEXT_MID_4, LocKey.POPUP_TEXT_MID_5,
        LocKey.POPUP_TEXT_SMALL_0, LocKey.POPUP_TEXT_SMALL_1, LocKey.POPUP_TEXT_SMALL_2, LocKey.POPUP_TEXT_SMALL_3, LocKey.POPUP_TEXT_SMALL_4, LocKey.POPUP_TEXT_SMALL_5,
    };

    /// <summary>The area in which texts appear (its size and offset only; it takes part in no contact).</summary>
    public BoxCollider2D? spawnArea;
    public float areaHeight = 3f;
    public float widthMargin = 2f;
    public BrickPopupTextEffect? encouragementTextTemplate;
    public int numBricksPerEncouragment = 5;
    public int numBricksDestroyed;
    public List<string> encouragementMessages = new();

    protected override void Awake()
    {
        encouragementMessages = new List<string>();
    }

    protected override void Start()
    {
        encouragementMessages = MessageKeys.Select(k => k.Get()).ToList();
    }

    /// <summary>The area: as wide as the visible grid less the margin, <see cref="areaHeight"/> high, starting one cell above its object.</summary>
    public void InitializeSpawnArea()
    {
        if (spawnArea is null || !spawnArea) return;
        int across = (PlayfieldMetrics.Instance?.visibleGrid ?? VTLGameEngine.CurrentStageState?.GetGrid() ?? new VTLVisibleGrid()).Across;
        spawnArea.Size = new Vector2(across - widthMargin, areaHeight);
        spawnArea.Offset = new Vector2(0f, areaHeight * 0.5f + 1f);
    }

    public void OnBrickDestroyed()
    {
        numBricksDestroyed++;
        if (numBricksPerEncouragment > 0 && numBricksDestroyed >= numBricksPerEncouragment)
        {
            numBricksDestroyed = 0;
            SpawnText();
        }
    }

    public void ResetBricksDestroyed() => numBricksDestroyed = 0;

    public void SpawnText()
    {
        if (spawnArea is null || !spawnArea || encouragementTextTemplate is null || !encouragementTextTemplate) return;
        var size = spawnArea.Size;
        float x = (PlayfieldRandom.Value() - 0.5f) * size.X;
        float y = (PlayfieldRandom.Value() - 0.5f) * size.Y;
        EngineColor colour = PlayfieldServices.GetCurrentChapterColorPalette()?.GetRandomColor() ?? EngineColor.White;

        var text = NewText(encouragementTextTemplate);
        string message = encouragementMessages.Count > 0 ? encouragementMessages[PlayfieldRandom.Range(0, encouragementMessages.Count)] : "";
        text.Init(message);
        text.SetColor(colour);
        var origin = spawnArea.transform.Position;
        var centre = new Vector2(origin.X + spawnArea.Offset.X, origin.Y + spawnArea.Offset.Y);
        var place = ClearOfOthers(text, centre + new Vector2(x, y), centre, size);
        text.transform.Position = new Vector3(place.X, place.Y, origin.Z);
        text.gameObject.SetActive(true);
    }

    /// <summary>A text from the template's pool (one every few bricks broken in a volley, gone a second later: taken again,
    /// not copied again), a copy of a template that is no registered one.</summary>
    private BrickPopupTextEffect NewText(BrickPopupTextEffect template) =>
        // the texts released have ended their motion, which held them
        ObjectPool.TakeAgain(template.gameObject, transform).GetComponent<BrickPopupTextEffect>()!;

    /// <summary>
    /// Where a new text goes so that it stays within the field and covers none of the texts still showing: the drawn
    /// place if it is clear, otherwise the clear one nearest to it of the rows the area holds, one text high apart (the
    /// drawn place when none is clear). The choice draws no random numbers.
    /// </summary>
    private Vector2 ClearOfOthers(BrickPopupTextEffect text, Vector2 drawn, Vector2 centre, Vector2 area)
    {
        var size = text.FullSize;
        // A long text drawn near a side is moved in so that it stays within the field (the area and its margins).
        float halfRoom = Math.Max(0f, (area.X + widthMargin - size.X) / 2f);
        float x = Math.Clamp(drawn.X, centre.X - halfRoom, centre.X + halfRoom);
        drawn = new Vector2(x, drawn.Y);
        if (size.Y <= 0f || Clear(text, drawn, size)) return drawn;
        int rows = Math.Max(1, (int)(area.Y / size.Y) + 1);
        float step = rows > 1 ? area.Y / (rows - 1) : 0f, bottom = centre.Y - area.Y / 2f;
        var best = drawn;
        float bestDistance = float.MaxValue;
        for (int r = 0; r < rows; r++)
        {
            var candidate = new Vector2(x, rows > 1 ? bottom + r * step : centre.Y);
            float distance = Vector2.DistanceSquared(candidate, drawn);
            if (distance < bestDistance && Clear(text, candidate, size)) (best, bestDistance) = (candidate, distance);
        }
        return best;
    }

    /// <summary>No other text still showing lies within a text's size of the place.</summary>
    private bool Clear(BrickPopupTextEffect text, Vector2 place, Vector2 size)
    {
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<BrickPopupTextEffect>() is not { } other || !other || other == text || !other.gameObject.ActiveSelf) continue;
            var otherSize = other.FullSize;
            var at = other.transform.Position;
            if (MathF.Abs(at.X - place.X) < (size.X + otherSize.X) / 2f && MathF.Abs(at.Y - place.Y) < (size.Y + otherSize.Y) / 2f) return false;
        }
        return true;
    }

    void IStageEncouragement.SetUpSpawnArea(Rect playfieldRectangle) => InitializeSpawnArea();
    void IStageEncouragement.ResetDestroyedBrickCount() => ResetBricksDestroyed();
}

/// <summary>The game's sound table, as far as the floating texts play from it.</summary>
public interface IEncouragementSounds : ISeam
{
    QRXAudioHook? goalsConfettiBurstSmall { get; }
}

/// <summary>
/// A floating text: over <see cref="animationDuration"/> a value runs from 0 to 1, shaped by <see cref="opacityCurve"/>;
/// the text's scale is <see cref="baseAnimationScale"/> times the value and its alpha the value. The first time the value
/// passes <see cref="soundTiming"/> a small confetti sound plays. At the end the text goes (back to its pool, if from one).
/// </summary>
public class BrickPopupTextEffect : MonoBehaviour
{
    public WorldText? textComponent;
    public AnimationCurve? opacityCurve;
    public Vector3 baseAnimationScale = Vector3.One;
    public float animationDuration = 1f;
    public bool soundPlayed;
    public float soundTiming = 0.2f;

    private EngineColor colour = EngineColor.White;

    public void Init(string message)
    {
        if (textComponent is not null && textComponent) textComponent.text = message;
    }

    /// <summary>The text's size (world units) at its full scale.</summary>
    public Vector2 FullSize => textComponent is not null && textComponent
        ? textComponent.PreferredSize * new Vector2(MathF.Abs(baseAnimationScale.X), MathF.Abs(baseAnimationScale.Y))
        : Vector2.Zero;

    public void SetColor(EngineColor argColor)
    {
        colour = argColor;
        if (textComponent is not null && textComponent) textComponent.color = argColor;
    }

    protected override void Start()
    {
        if (textComponent is not null && textComponent) colour = textComponent.color;
        new QRXFloatValueTweener(0f, 1f, OnValue, animationDuration, 0f, TweenEasing.Linear, OnTweenComplete, PlayStyle.Once, opacityCurve).Start();
    }

    private void OnValue(float v)
    {
        if (!this) return;
        transform.LocalScale = baseAnimationScale * v;
        if (textComponent is not null && textComponent) textComponent.color = colour.WithAlpha(v);
        if (!soundPlayed && v > soundTiming)
        {
            soundPlayed = true;
            if (QRXSeam<IEncouragementSounds>.instance?.goalsConfettiBurstSmall is { } hook) QRXAudioManager.instance?.PlayUnheld(hook);
        }
    }

    private void OnTweenComplete()
    {
        if (this && gameObject) ObjectPool.Release(gameObject);
    }
}

/// <summary>A decoration that turns constantly: 100° a second of game time about z.</summary>
public class SpinZ : MonoBehaviour
{
    public const float DegreesPerSecond = 100f;

    protected override void Update()
    {
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * Time.TimeSinceStart * MathF.PI / 180f);
    }
}
