/*
 * Applies a bank's definition to a text-graphic pair, looked up on the same object when none is
 * assigned.
 */
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public class QRXHotSwapTextGraphicPair : QRXHotSwapper<QRXTextGraphicDefinition?, QRXHotSwapTextGraphicDefinitionBank>
{
    public QRXTextGraphicPair? _targetTextGraphicPair;

    public QRXTextGraphicPair? targetTextGraphicPair => _targetTextGraphicPair ??= GetComponent<QRXTextGraphicPair>();

    public override void SwapTo(int argImageIndex)
    {
        var pair = targetTextGraphicPair;
        // InBank must come before the indexing, which it protects; an empty entry counts as a
        // failed swap.
        if (pair is null || !pair || !InBank(argImageIndex) || _bank![argImageIndex] is not { } definition)
        {
            LogSwapError(argImageIndex);
            return;
        }
        pair.SetImageAndText(definition);
        currentHotSwapIndex = argImageIndex;
    }
}
