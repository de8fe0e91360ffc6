using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The two sprites of a selectable control.</summary>
public enum SelectedImages { Selected = 0, NotSelected = 1 }
