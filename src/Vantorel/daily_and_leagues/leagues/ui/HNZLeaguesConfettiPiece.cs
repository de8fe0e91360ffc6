using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>One piece of confetti: falls and turns, and goes after two seconds.</summary>
public sealed class HNZLeaguesConfettiPiece : MonoBehaviour
{
    public float speed = 400f, age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        var rect = (RectTransform)transform;
        rect.anchoredPosition += new Vector2(0f, -speed * Time.DeltaTime);
        rect.LocalEulerAngles = new Vector3(0, 0, rect.LocalEulerAngles.Z + 240f * Time.DeltaTime);
        if (age > 2f) Destroy(gameObject);
    }
}
