/*
 * Defines what a vertically scrolled list needs of one tile, and the saga map's own tile: a run of
 * consecutive levels with the path pieces between them. DoFirstUpdate comes first and prepares
 * nodes and segments from the controller's map theme. UpdateCurrentIndex then places the tile in
 * the list by giving it a start node index, from which OnCurrentIndexUpdated derives the level of
 * each node and the lock state of its segment. Refresh repeats that step with the stored index,
 * picking up a change of the controller's current level or transition flag.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>What the vertical scroller asks of an element: its size, its spacing and what it shows.</summary>
public abstract class HNZVerticalScrollerElement : MonoBehaviour
{
    public int amountOfItemsInElement = 3;
    public float distanceToNextElement = 4.5f;
    public float heightFromCenterToTop = 2.25f, heightFromCenterToBot = 2.25f;
    /// <summary>
    /// Stays at -1 until UpdateCurrentIndex first gives the element a place.
    /// </summary>
    [NonSerialized] public int currentIndex = -1;
    [NonSerialized] public int currentStartNodeIndex;
    [NonSerialized] public string originalName = "";

    public float totalHeight => heightFromCenterToBot + heightFromCenterToTop;

    /// <summary>
    /// Has to run before UpdateCurrentIndex, which writes over Name; called afterwards it would
    /// take a text such as "Element 2 [...]" for the original name.
    /// </summary>
    public virtual void DoFirstUpdate() => originalName = Name.Replace("(Clone)", "");

    public abstract void CancelPossibleButtonClicks();
    public abstract void HookIntoPointerEvents(Action<Vector2> onPointerDown, Action<Vector2> onPointerUp, Action<Vector2> onDrag, Action<int> onClick);
    public abstract void Refresh();
    public abstract void OnCurrentIndexUpdated(int nodeIndex, bool isInfinite);

    /// <summary>
    /// Stores the index and start node before calling the override, so code run from there, Refresh
    /// included, already reads the new values.
    /// </summary>
    public void UpdateCurrentIndex(int index, bool isInfinite, int nodeIndex)
    {
        currentIndex = index;
        Name = "Element " + index + " [" + originalName + "]";
        currentStartNodeIndex = nodeIndex;
        OnCurrentIndexUpdated(nodeIndex, isInfinite);
    }

    public void UpdateLocalPosition(Vector3 position) => transform.LocalPosition = position;
}

/// <summary>
/// A section of the saga map: consecutive levels on its nodes, the path segments between them (locked by the current
/// level), the button kind of every node, and the places where decoration pictures stand.
/// </summary>
public class HNZSagaMapScrollerElement : HNZVerticalScrollerElement
{
    public HNZSagaMapLevelNode[] levelNodes = Array.Empty<HNZSagaMapLevelNode>();
    public HNZSagaMapPathSegment[] pathSegments = Array.Empty<HNZSagaMapPathSegment>();
    public Transform[] decorationLocations = Array.Empty<Transform>();
    public float topDecorationHeightOffset, bottomDecorationHeightOffset;
    [NonSerialized] public bool isInfinite;
    /// <summary>
    /// Set once DoFirstUpdate has found a theme; until then UpdateNodeButtons does nothing.
    /// </summary>
    [NonSerialized] private bool initialised;

    public int numOfNodesInElement => levelNodes.Length;
    private static HNZSagaMapWorldSpaceController? Controller => HNZSagaMapWorldSpaceController.instance;

    public override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        var theme = Controller?.GetSagaMapTheme();
        if (theme is null)
        {
            QRXLogger.LogException(new InvalidOperationException(
                "Could not find HNZSagaMapWeeklyEventsWorldSpaceConfigData! We only support weekly events config data for saga map at the moment."));
            // Leaves before the nodes and segments are initialised, so initialised stays false.
            return;
        }
        initialised = true;
        foreach (var n in levelNodes) n.Init();
        foreach (var s in pathSegments)
        {
            s.Init();
            s.SetPathColors(theme.mapPathColor, theme.mapPathFilledColor);
        }
    }

    public override void OnCurrentIndexUpdated(int nodeIndex, bool argIsInfinite)
    {
        isInfinite = argIsInfinite;
        int current = Controller?.currentLevel ?? 1;
        // While the unlock transition runs, the lock limit is moved back one level, so that the
        // path being opened still counts as locked.
        int u = Controller?.isUnlockNextLevelTransitionInProgress == true ? 1 : 0;
        for (int i = 0; i < levelNodes.Length; i++)
        {
            // Level indices count from zero and level numbers from one: start index 3 gives the
            // nodes the numbers 4, 5 and 6. A negative index has no level, so its node is switched
            // off.
            int li = nodeIndex + i;
            var node = levelNodes[i];
            if (li < 0) node.gameObject.SetActive(false);
            else
            {
                node.gameObject.SetActive(true);
                node.SetLevelData(li);
            }
            node.Name = "Level " + (li + 1);
            // Segment i leaves node i upwards. At current level 5 the segment after level 4 is
            // open (4 >= 5 is false) and the one after level 5 is locked; during the transition
            // the limit is 4, so the segment after level 4 is locked too.
            if (i < pathSegments.Length) pathSegments[i].SetLockedState(li + 1 >= current - u);
        }
    }

    public override void Refresh() => OnCurrentIndexUpdated(currentStartNodeIndex, isInfinite);

    public override void CancelPossibleButtonClicks()
    {
        foreach (var n in levelNodes) n.button?.CancelButtonClick();
    }

    public override void HookIntoPointerEvents(Action<Vector2> onPointerDown, Action<Vector2> onPointerUp, Action<Vector2> onDrag, Action<int> onClick)
    {
        foreach (var n in levelNodes) n.HookIntoPointerEvents(onPointerDown, onPointerUp, onDrag, onClick);
    }

    public HNZSagaMapLevelNode? GetNode(int levelIndex) => levelNodes.FirstOrDefault(n => n.levelIndex == levelIndex);
    public HNZSagaMapLevelNode? GetHighestNode() => levelNodes.Length > 0 ? levelNodes[^1] : null;

    public HNZSagaMapPathSegment? GetPathSegment(int levelIndex)
    {
        // Pairs nodes and segments by position in their arrays. The result is null when the level
        // is not in this element or its node has no segment at the same position.
        for (int i = 0; i < levelNodes.Length && i < pathSegments.Length; i++)
            if (levelNodes[i].levelIndex == levelIndex) return pathSegments[i];
        return null;
    }

    public void RefreshAllNodeButtonState() { foreach (var n in levelNodes) n.RefreshAllNodeButtonTypeStates(); }

    public void RefreshPathColors()
    {
        if (Controller?.GetSagaMapTheme() is not { } theme) return;
        foreach (var s in pathSegments) s.SetPathColors(theme.mapPathColor, theme.mapPathFilledColor);
    }

    public void UpdateElementActiveNodes(bool isActive, int k)
    {
        // Counts from the top end of the array: with three nodes and k = 2 it switches nodes 2 and
        // 1. A k above the length switches them all, zero or less none.
        for (int i = 0; i < k && i < levelNodes.Length; i++) levelNodes[^(i + 1)].gameObject.SetActive(isActive);
    }

    public void UpdateElementActiveSegments(bool isActive, int k)
    {
        for (int i = 0; i < k && i < pathSegments.Length; i++) pathSegments[^(i + 1)].gameObject.SetActive(isActive);
    }

    /// <summary>The kind of a level's button: a badge level's first, then a decoration level's, else normal.</summary>
    public static HNZSagaMapLevelNodeButton.NodeType KindFor(int levelNumber, IReadOnlyCollection<int>? badgeNodes, IReadOnlyCollection<int>? decorationNodes)
        => badgeNodes?.Contains(levelNumber) == true ? HNZSagaMapLevelNodeButton.NodeType.Badge
            : decorationNodes?.Contains(levelNumber) == true ? HNZSagaMapLevelNodeButton.NodeType.Decoration
            : HNZSagaMapLevelNodeButton.NodeType.Normal;

    public void UpdateNodeButtons(IReadOnlyCollection<int>? badgeNodes, IReadOnlyCollection<int>? decorationNodes, bool sagaMapShown)
    {
        if (!initialised) return;
        foreach (var n in levelNodes)
        {
            if (!n.gameObject.ActiveSelf) continue;
            n.SetNodeButton(KindFor(n.levelNumber, badgeNodes, decorationNodes), sagaMapShown);
            // The button is read after SetNodeButton, so the check sees the button the node has
            // after the change of kind.
            if (n.button is HNZSagaMapLevelNodeButtonDecoration d) d.decorationSpot = GetDecorationTransformForNode(n);
        }
    }

    public Transform GetDecorationTransformForNode(HNZSagaMapLevelNode node)
    {
        // With no places set up, the element's own transform serves as the spot, so callers still
        // get a usable result.
        if (decorationLocations.Length == 0)
        {
            QRXLogger.LogError($"No decoration places for the node of level index {node.levelIndex}: set them up in the element's template.");
            return transform;
        }
        var p = node.transform.Position;
        Transform best = decorationLocations[0];
        float bestDistance = float.MaxValue;
        foreach (var d in decorationLocations)
        {
            // Compares x and y only, so a difference in depth does not count. On a tie the earlier
            // place in the array stays.
            float distance = Vector2.Distance(new Vector2(d.Position.X, d.Position.Y), new Vector2(p.X, p.Y));
            if (distance < bestDistance) { best = d; bestDistance = distance; }
        }
        return best;
    }

    /// <summary>The downward offset of placing the map at a decoration node: only on phones in landscape.</summary>
    public float GetDecorationNodeElementOffset(int nodeIndex, bool phoneLandscape)
    {
        if (!phoneLandscape) return 0f;
        var node = GetNode(nodeIndex);
        if (node?.button?.type != HNZSagaMapLevelNodeButton.NodeType.Decoration) return 0f;
        // Chooses by where the node's nearest picture place lies: above the element's centre takes
        // the top offset, level with it or below takes the bottom one.
        return GetDecorationTransformForNode(node).Position.Y > transform.Position.Y ? topDecorationHeightOffset : bottomDecorationHeightOffset;
    }
}
