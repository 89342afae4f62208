using System.Collections;
using Tallygrid.Engine;
using Tallygrid.Engine.UI;
using Tallygrid.SaveAndLoadData;
using Tallygrid.ScrollerExtension;
using Tallygrid.Utility;

namespace Tallygrid.Game.Journey;

/// <summary>
/// One list cell of the journey: a pack of levels laid out on the node positions of the cell, in
/// path order (position 0 holds the pack's lowest level), with the path's dots leading from each
/// level to the next. The top cell also shows the summit node at <see cref="_lastNode"/>.
/// </summary>
public sealed class ExplorePackItem : UIScrollItem
{
    /// <summary>Where the journey's final node stands; used by the top pack only.</summary>
    internal SceneObject? _lastNode;

    internal ComponentPool? _nodePool;

    /// <summary>The node positions of the pack, in path order.</summary>
    internal SceneObject[] _arrNodePoint = [];

    /// <summary>
    /// The path's dots, one group per node position: group i leads from position i to the next level
    /// (the next position, or the first position of the pack above, or the summit on the top pack).
    /// </summary>
    internal Image[][] _pathSegments = [];

    /// <summary>Colour of dots on the walked part of the path, and on the part still ahead.</summary>
    internal Color _walkedPathColor = Color.White;
    internal Color _aheadPathColor = Color.White;

    internal IntSaveAndLoadSO? _lastLevelIndexExplore;

    internal ExplorePack? _packData;

    private readonly List<ExploreNodeItem> _nodes = new();

    public int TotalPointsPlaceNode => _arrNodePoint.Length;

    public RectTransform? containerPlaceJourneyItem => Transform.Parent;

    /// <summary>The nodes laid out now, in path order; the summit node (top pack only) comes last.</summary>
    public IReadOnlyList<ExploreNodeItem> Nodes => _nodes;

    public ExplorePack? PackData => _packData;

    /// <summary>Shows a pack record: the nodes go back to the pool and are laid out a moment later.</summary>
    public override void Setup(object data)
    {
        if (data is not ExplorePack pack)
        {
            return;
        }

        _packData = pack;
        ReturnNodes();
        if (IsActiveAndEnabled)
        {
            StopAllCoroutines();
            Invoke(0.02f, RegisterNode);
        }
    }

    /// <summary>Lays out the pack's levels on the node positions, and the summit on the top pack.</summary>
    public void RegisterNode()
    {
        var pack = _packData;
        if (pack == null || _nodePool == null)
        {
            return;
        }

        ReturnNodes();
        var n = TotalPointsPlaceNode;
        var c = cellIndex;
        for (var i = 0; i < n; i++)
        {
            var node = _nodePool.GetObjectPool<ExploreNodeItem>();
            if (node == null)
            {
                continue;
            }

            node.Setup(c * n + (n - i), pack);
            node.Transform.WorldPosition = _arrNodePoint[i].Transform.WorldPosition;
            _nodes.Add(node);
        }

        var placed = Math.Min(_nodes.Count, n);
        RoutineInvoke.Instance.StartCoroutine(PlaceAgainCoroutine(placed));

        if (c == 0 && _lastNode != null)
        {
            var summit = _nodePool.GetObjectPool<ExploreNodeItem>();
            if (summit != null)
            {
                summit.Setup(c * n + 1, pack);
                summit.ShowSummit(true);
                summit.Transform.WorldPosition = _lastNode.Transform.WorldPosition;
                _nodes.Add(summit);
            }
        }

        ColourPath(pack, c, n);
    }

    /// <summary>The walked part of the path leads from completed levels; the rest is still ahead.</summary>
    private void ColourPath(ExplorePack pack, int c, int n)
    {
        var last = _lastLevelIndexExplore?.Variable ?? 0;
        for (var i = 0; i < _pathSegments.Length; i++)
        {
            // Group i leaves the level on position i: c × n + (n − i) counted from the top.
            var level = pack.totalNoteItems - (c * n + (n - i));
            var walked = level - 1 < last;
            var segment = _pathSegments[i];
            if (segment == null)
            {
                continue;
            }

            // Above the top pack the path leads to the summit, when there is one.
            var shown = c > 0 || i < n - 1 || _lastNode != null;
            foreach (var dot in segment)
            {
                dot.Color = walked ? _walkedPathColor : _aheadPathColor;
                dot.GameObject.SetActive(shown);
            }
        }
    }

    private IEnumerator PlaceAgainCoroutine(int count)
    {
        yield return new WaitForSeconds(0.04f);
        for (var i = 0; i < count && i < _nodes.Count && i < _arrNodePoint.Length; i++)
        {
            var node = _nodes[i];
            if (!node.GameObject.IsDestroyed && node.GameObject.ActiveInHierarchy)
            {
                node.Transform.WorldPosition = _arrNodePoint[i].Transform.WorldPosition;
            }
        }
    }

    private void ReturnNodes()
    {
        _nodePool?.ReturnAllObjectsToPool();
        _nodes.Clear();
    }
}
