using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.Standard;

/// <summary>What one page of a paginated popup shows: a picture (tinted, may be absent) over a text from the tables.</summary>
public readonly record struct HNZPaginatedPopupPageContent(LocKey text, Sprite? picture, Color tint);

/// <summary>
/// The look of the paginated popups, which the game's theme builds: a feature that owns a paginated popup gives its
/// controller type, its element-set type and its pages, and gets a template at a resource path to instantiate
/// through the interface manager. While nobody fills the seam, the feature shows no such popup.
/// </summary>
public interface IPaginatedPopupLook : ISeam
{
    /// <summary>
    /// Registers at <paramref name="path"/> the template of a <typeparamref name="TController"/> listing one element
    /// set of <typeparamref name="TElements"/> per device, each laid out with <paramref name="pages"/> in order.
    /// </summary>
    void RegisterTemplate<TController, TElements>(ResourceRegistry resources, string path, IReadOnlyList<HNZPaginatedPopupPageContent> pages)
        where TController : HNZPaginatedPopupController, new() where TElements : HNZPaginatedPopupElements, new();
}
