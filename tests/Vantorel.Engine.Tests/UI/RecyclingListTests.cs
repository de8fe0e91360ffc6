/*
 * Checks that a scrolling list keeps cells just for the rows in view and reuses them, and that
 * instantiated widgets do not share runtime state with their source. The list asks Source for the
 * number of rows, their size and a filled cell; Source in turn asks the list for a cell, which may
 * be a recycled one. With rows 100 high and a view of 450, the expected indexes and scroll
 * positions follow by plain arithmetic.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public sealed class RecyclingListTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    public void Dispose() => host.Dispose();

    private sealed class Source : IRecyclingListDataSource
    {
        public RectTransform Template = null!;
        public int Count = 100;
        public int Made;
        public int GetNumberOfCells(RecyclingListView list) => Count;
        public float GetCellViewSize(RecyclingListView list, int dataIndex) => 100;
        public RectTransform GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
        {
            var cell = list.GetCellView(Template);
            // A reused cell still shows its previous row, so the text is set each time.
            cell.GetComponentInChildren<Text>()!.text = $"row {dataIndex}";
            Made++;
            return cell;
        }
    }

    [Fact]
    public void OnlyVisibleCellsLive_AndScrolledOutOnesAreReused()
    {
        var canvas = UIObjects.CreateCanvas("c", new Vector2(1080, 1920));
        var view = UIObjects.CreateRect("list", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 450));
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.horizontal = false;
        list.content = UIObjects.CreateRect("content", view);
        var template = UIObjects.CreateRect("cell");
        UIObjects.CreateRect("label", template).gameObject.AddComponent<Text>();
        // The template is just a pattern to copy and must not appear itself.
        template.gameObject.SetActive(false);
        var source = new Source { Template = template };
        list.dataSource = source;
        var shown = new List<int>();
        list.cellViewVisibilityChanged += (_, i, visible) => { if (visible) shown.Add(i); };
        list.ReloadData();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.ActiveCells.Keys.OrderBy(k => k)); // 450 high: rows 0-4 touch the view
        int copies = list.content!.ChildCount;
        list.JumpToDataIndex(50);
        // Row 50 starts at 50 * 100 = 5000. Rows 50 to 54 then touch the view, five as before, so
        // the copies already made are enough.
        Assert.Equal(5000f, list.ScrollPosition);
        Assert.Equal(50, list.StartDataIndex);
        Assert.Equal("row 50", list.ActiveCells[50].GetComponentInChildren<Text>()!.text);
        Assert.Equal(copies, list.content.ChildCount); // recycled, not made anew
        list.ReloadData(1f);
        Assert.Equal(99, list.EndDataIndex);
        // The end position is the full height less the view: 10000 - 450 = 9550.
        Assert.Equal(100 * 100 - 450, list.ScrollPosition);
        Assert.Contains(99, shown);
    }

    [Fact]
    public void CopiesOfWidgetsKeepTheirOwnListenersAndState()
    {
        var canvas = UIObjects.CreateCanvas("c", new Vector2(1080, 1920));
        var rt = UIObjects.CreateRect("b", canvas.transform);
        var button = rt.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var copy = EngineObject.Instantiate(rt.gameObject, canvas.transform).GetComponent<Button>()!;
        // Listeners added at run time stay with the original, so pressing the copy must not reach
        // the counter.
        Assert.Equal(0, copy.onClick.ListenerCount);
        copy.Press();
        Assert.Equal(0, clicks);

        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Emit(3);
        var psCopy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        psCopy.Emit(2);
        // The copy is made after the original emitted 3 particles, yet counts its own 2: it
        // neither inherits them nor adds to them.
        Assert.Equal((3, 2), (ps.particleCount, psCopy.particleCount));
    }
}
