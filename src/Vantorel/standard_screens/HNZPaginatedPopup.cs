using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A paginated popup of the standard layer with no additions (help pages of a feature).</summary>
public class HNZPaginatedPopup : HNZPaginatedPopupController { }
