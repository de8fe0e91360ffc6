using System.Collections;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Screens;

/// <summary>A section's title: "LEVEL {0} Balls".</summary>
public class VTLBallShopSectionHeader : MonoBehaviour
{
    public Text? headerText;
}
