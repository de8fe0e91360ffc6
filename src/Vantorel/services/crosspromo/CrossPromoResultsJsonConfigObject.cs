/*
 * Holds the parsed "resultscreen" section; a null promotions entry stands for a non-object
 * element.
 */
using System.Text.Json;

namespace Vantorel.Services;

public sealed class CrossPromoResultsJsonConfigObject
{
    public string resetIndexId = "";
    public List<JsonElement?>? promotions;
}
