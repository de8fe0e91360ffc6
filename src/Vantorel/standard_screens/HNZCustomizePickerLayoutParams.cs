using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

// ----- categories -----

[Serializable]
public sealed class HNZCustomizePickerLayoutParams
{
    public string name = "";
    public QRXLayout layout = new();
    public Vector2 gridCellSize = new(200f, 200f);
    public Vector2 gridCellSpacing;
    /// <summary>0 or less: as many columns as fit.</summary>
    public int columnCount;
}
