/*
 * Holds the parsed "tray" section; promotions is null when its array is missing.
 */
using System.Text.Json;

namespace Vantorel.Services;

public sealed class CrossPromoTrayJsonConfigObject
{
    public string badgeId = "", qfxTrayOpenTracker = "";
    public List<JsonElement?>? promotions;
}
