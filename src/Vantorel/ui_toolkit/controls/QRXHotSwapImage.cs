/*
 * Shows a bank's sprite on an image, found on the same object when none is assigned; a failed swap
 * logs and keeps the index.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public class QRXHotSwapImage : QRXHotSwapper<Sprite?, QRXHotSwapImageBank>
{
    public Image? _targetImage;

    public Image? targetImage => _targetImage ??= GetComponent<Image>();

    public override void SwapTo(int argImageIndex)
    {
        var image = targetImage;
        if (image is null || !image || !InBank(argImageIndex))
        {
            LogSwapError(argImageIndex);
            return;
        }
        // A null entry within range is assigned too.
        image.sprite = _bank![argImageIndex];
        currentHotSwapIndex = argImageIndex;
    }
}
